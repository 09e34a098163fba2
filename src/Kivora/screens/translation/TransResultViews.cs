using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Screens.Translation;

/// <summary>A sentence view of the translation page: its objects by name, bound and checked when the template loads.</summary>
public sealed class TransResultView : MonoBehaviour
{
    [Bind("Card/Row/IndicatorBox/Indicator")] public Transform? indicator;
    [Bind("Card/Row/SentenceText")] public Button? sentenceButton;
    [Bind("Card/Row/SentenceText/Text")] public Text? sentenceText;
    [Bind("Card/Hint")] public Transform? hint;
    [Bind("Details")] public Transform? details;
    [Bind("Details/DetailLine")] public TransDetailLine? detailLine;
}

/// <summary>One detail line of a sentence view: its text and the dictionary and word book buttons.</summary>
public sealed class TransDetailLine : MonoBehaviour
{
    [Bind("Text")] public Text? text;
    [Bind("BtnDic")] public Button? dictionaryButton;
    [Bind("BtnAdd")] public Button? addButton;
}
