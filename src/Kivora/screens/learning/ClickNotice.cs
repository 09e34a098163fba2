using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Screens.Learning;

/// <summary>
/// A vocabulary button of the unit page. Its object name carries the item number as two digits after '('
/// ("VocBtn (05)"); a tap opens that item's lesson page.
/// </summary>
public sealed class ClickNotice : MonoBehaviour
{
    public int myNum;
    [Bind("Icon")] public Image? icon;
    [Bind("Word")] public Text? word;
    bool _numSet;

    protected override void OnEnable()
    {
        if (!_numSet) SetMyNum();
    }

    /// <summary>Reads the item number from the object's name.</summary>
    public void SetMyNum()
    {
        _numSet = true;
        try { myNum = ParseNum(gameObject.name); }
        catch (FormatException ex) { AppLog.Line(ex.Message); myNum = 0; }
    }

    /// <summary>The two digits after the first '('; a name without them is a layout error.</summary>
    internal static int ParseNum(string name)
    {
        var pieces = name.Split('(');
        if (pieces.Length < 2 || pieces[1].Length < 2 || !int.TryParse(pieces[1].AsSpan(0, 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            throw new FormatException($"vocabulary button \"{name}\" has no two-digit number after '('");
        return n;
    }

    public void ClickBtnVoc()
    {
        if (!_numSet) SetMyNum();
        DataSetter.Instance?.LearnDataSetterD3(myNum);
        AddWordScriptInLearningContent.Instance?.AnalysisTextSetActive(false);
    }
}
