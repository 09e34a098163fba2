using System.Globalization;
using Kivora.Engine;

namespace Kivora.Screens.Learning;

/// <summary>
/// An option label of the quiz. Its name is the option number ("1" to "4"); the question panel that holds it
/// (its grandparent) is named with the question number after the first '_' ("Question_3").
/// </summary>
public sealed class ClickNoticeAnswer : MonoBehaviour
{
    public int myNum;
    public int qNum;
    bool _numSet;

    protected override void OnEnable()
    {
        if (!_numSet) SetMyNum();
    }

    public void SetMyNum()
    {
        _numSet = true;
        try
        {
            myNum = ParseOption(gameObject.name);
            var panel = transform.parent?.parent;
            qNum = ParseQuestion(panel != null ? panel.gameObject.name : "");
        }
        catch (FormatException ex)
        {
            AppLog.Line(ex.Message);
        }
    }

    internal static int ParseOption(string name) =>
        int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n : throw new FormatException($"option label \"{name}\" is not named with its number");

    internal static int ParseQuestion(string panelName)
    {
        var pieces = panelName.Split('_');
        if (pieces.Length < 2 || !int.TryParse(pieces[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int q))
            throw new FormatException($"question panel \"{panelName}\" carries no number after '_'");
        return q;
    }

    public void ClickBtnSelectAnswer()
    {
        var quiz = IsItCorrectAnswerScript.Instance;
        if (quiz == null || !quiz.canI_Check) return;
        if (!_numSet) SetMyNum();
        quiz.SelectAnswer(myNum, qNum);
    }
}
