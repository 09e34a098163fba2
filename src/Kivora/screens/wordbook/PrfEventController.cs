using Kivora.Engine;
using Kivora.Engine.UI;
using Kivora.Screens;

namespace Kivora.Screens.Wordbook;

/// <summary>
/// On controls inside word entries and analysis detail items: dictionary and word book taps. The label
/// a handler reads is given by the layout in <see cref="label"/> for the parameterless forms.
/// </summary>
public sealed class PrfEventController : MonoBehaviour
{
    /// <summary>The text label the parameterless handlers read.</summary>
    public Text? label;

    static string Lang => AppGlobalDefines.MY_TRANS_LANG?.lang ?? "en-US";

    public void OnClickResultTextDetail() { if (label != null) OnClickResultTextDetail(label); }
    public void OnClickAddWordBookBtn() { if (label != null) OnClickAddWordBookBtn(label); }
    public void OnClickDumpArea() { if (label != null) OnClickDumpArea(label); }

    /// <summary>Opens the web dictionary for the detail line's word (before ':' and before '(').</summary>
    public void OnClickResultTextDetail(Text str) =>
        Utils.instance?.OpenKrdictUrl(Lang, WordbookStore.WordBeforeColonAndParen(str.text));

    /// <summary>Adds the detail line's word to the word book by the add protocol.</summary>
    public void OnClickAddWordBookBtn(Text str)
    {
        ScreenCommon.AddToWordbook(Utils.GetWordFromDetailLine(str.text));
    }

    /// <summary>Opens the web dictionary for the entry's word, when its translation had results.</summary>
    public void OnClickBlueArea()
    {
        var parent = transform.parent;
        var entry = parent?.parent;
        var after = entry?.gameObject.GetComponent<AfterAddedScript>();
        if (after == null || !after.isTransRes) return;
        var word = parent!.Find("Text Word")?.gameObject.GetComponent<Text>();
        if (word != null) Utils.instance?.OpenKrdictUrl(Lang, word.text);
    }

    /// <summary>Opens the web dictionary for the spacer's text up to the first ';'.</summary>
    public void OnClickDumpArea(Text tempText)
    {
        string s = tempText.text ?? "";
        int semi = s.IndexOf(';');
        Utils.instance?.OpenKrdictUrl(Lang, semi >= 0 ? s.Substring(0, semi) : s);
    }
}
