using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Shell;

/// <summary>
/// Puts an interface text of <see cref="UiText"/> into the label on its object, in the learner's language, and
/// follows the learner when the language changes. Labels that must not wrap shrink (down to a limit) until
/// they fit their box, since some languages need twice the room of others.
/// </summary>
public sealed class UiLabel : MonoBehaviour
{
    /// <summary>What the label shows of its key.</summary>
    public enum Form
    {
        /// <summary>The learner's line only; its Korean stands in a label of its own. Mirrored for Arabic.</summary>
        Learner,
        /// <summary>"Korean · learner" on one line.</summary>
        Beside,
        /// <summary>The Korean line with the learner's line beneath it.</summary>
        Below,
        /// <summary>The Korean text only (the learner's line stands in a label of its own).</summary>
        Korean,
        /// <summary>The colours of named people, places and organisations, after the key's text (if any) on its own line.</summary>
        Names,
    }

    /// <summary>Smallest size a label that does not wrap may shrink to, as a share of its authored size.</summary>
    public const float MIN_FIT = 0.55f;
    /// <summary>Room kept free at each side of a label that was shrunk, so it does not touch its box.</summary>
    public const float FIT_MARGIN = 20f;

    public string key = "";
    public Form form = Form.Learner;
    /// <summary>Filled into "{0}" of the texts (a question number).</summary>
    public string arg = "";

    Text? _label;
    LangParam? _shown;
    bool _applied;
    TextAnchor _authoredAlignment;
    float _authoredSize;
    float _fittedWidth = -1;
    string _fittedText = "";

    protected override void Awake()
    {
        _label = GetComponent<Text>();
        if (_label != null)
        {
            _authoredAlignment = _label.alignment;
            _authoredSize = _label.fontSize;
        }
        Apply();
    }

    protected override void OnEnable()
    {
        if (!_applied || !ReferenceEquals(_shown, AppGlobalDefines.MY_TRANS_LANG)) Apply();
    }

    protected override void Update()
    {
        if (!ReferenceEquals(_shown, AppGlobalDefines.MY_TRANS_LANG)) Apply();
        else Fit();
    }

    /// <summary>Shows another key (and argument) from now on.</summary>
    public void Show(string newKey, string newArg = "")
    {
        key = newKey;
        arg = newArg;
        Apply();
    }

    /// <summary>The text a label of <paramref name="form"/> shows for <paramref name="key"/> in the current language.</summary>
    public static string Compose(string key, Form form, string arg = "")
    {
        if (form == Form.Names) return NamesLegend(key);
        string ko = Fill(UiText.Ko(key), arg), mine = Fill(UiText.Learner(key), arg);
        return form switch
        {
            Form.Learner => mine,
            Form.Korean => ko,
            _ when ko == mine => ko,
            // Right to left, the learner's words lead, so the line is laid out right to left as a whole: numbers
            // and dashes in an Arabic part inside a left-to-right line land on the wrong side of their words.
            // The Korean part is isolated left to right, so its closing "?" or "." stays on its right.
            Form.Beside when UiText.IsRightToLeft => mine + " · \u2066" + ko + "\u2069",
            Form.Beside => ko + " · " + mine,
            _ => ko + "\n" + mine,
        };
    }

    static readonly (string Key, string Colour)[] NameColours =
        [("entity_person", "#FF0000"), ("entity_place", "#0000FF"), ("entity_org", "#008000")];

    static string NamesLegend(string lead)
    {
        var legend = string.Join("   ", NameColours.Select(n =>
            $"<color={n.Colour}>● {UiText.Ko(n.Key)} {UiText.Learner(n.Key)}</color>"));
        return lead.Length == 0 ? legend : Compose(lead, Form.Beside) + ":\n" + legend;
    }

    internal static string Fill(string text, string arg) =>
        arg.Length == 0 ? text : text.Replace("{0}", arg, StringComparison.Ordinal);

    void Apply()
    {
        _shown = AppGlobalDefines.MY_TRANS_LANG;
        if (_label == null || (key.Length == 0 && form != Form.Names)) return;
        _applied = true;
        _label.fontSize = _authoredSize;
        _label.text = Compose(key, form, arg);
        _label.alignment = form == Form.Learner && UiText.IsRightToLeft ? Mirrored(_authoredAlignment) : _authoredAlignment;
        _fittedWidth = -1;
        Fit();
    }

    /// <summary>Shrinks a label that does not wrap until its text fits the width of its box.</summary>
    void Fit()
    {
        if (_label == null || _label.wrap) return;
        float width = _label.rectTransform.rect.width;
        if (width <= 0 || (width == _fittedWidth && _label.text == _fittedText)) return;
        _fittedWidth = width;
        _fittedText = _label.text;
        _label.fontSize = _authoredSize;
        float needed = _label.preferredWidth;
        float room = width - 2 * FIT_MARGIN;
        if (needed > room && room > 0)
            _label.fontSize = MathF.Max(_authoredSize * MIN_FIT, MathF.Floor(_authoredSize * room / needed));
    }

    internal static TextAnchor Mirrored(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => a,
    };
}
