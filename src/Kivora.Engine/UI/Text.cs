using Kivora.Engine.Text;

namespace Kivora.Engine.UI;

/// <summary>
/// A text label. Rich-text tags &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and their closings are honoured
/// when <see cref="supportRichText"/> is on; malformed tags show literally.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] string _text = "";
    [SerializeField] float _fontSize = 40;
    [SerializeField] FontStyle _fontStyle;
    [SerializeField] TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] bool _supportRichText = true;
    [SerializeField] float _lineSpacing = 1;
    [SerializeField] bool _wrap = true;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1);

    public virtual string text
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; SetLayoutDirty(); }
    }

    /// <summary>Font size in canvas units.</summary>
    public float fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; SetLayoutDirty(); } }
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; SetLayoutDirty(); } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }
    public bool supportRichText { get => _supportRichText; set { if (_supportRichText == value) return; _supportRichText = value; SetLayoutDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetLayoutDirty(); } }
    public bool wrap { get => _wrap; set { if (_wrap == value) return; _wrap = value; SetLayoutDirty(); } }

    /// <summary>What is drawn: normally <see cref="text"/>; an input field shows its text with the IME composition.</summary>
    internal string? DisplayOverride;
    internal bool DisplayIsPlain;
    public string displayText => DisplayOverride ?? _text;

    /// <summary>The layout for the current rect (width bounds wrapping).</summary>
    public ITextLayout GetLayout()
    {
        var r = rectTransform.rect;
        return TextLayoutEngine.Layout(Request(r.width, r.height));
    }

    public TextRequest Request(float maxWidth, float maxHeight) => new(
        displayText, _fontSize, _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, drawColor, _alignment,
        _supportRichText && !DisplayIsPlain, _lineSpacing, _wrap, maxWidth, maxHeight);

    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    /// <summary>Width of the text on one line per paragraph (no wrapping).</summary>
    public float preferredWidth =>
        displayText.Length == 0 ? 0 : TextLayoutEngine.Layout(Request(0, 0) with { Wrap = false, Color = Color.white }).Width;

    /// <summary>Height of the text wrapped at the current rect width.</summary>
    public float preferredHeight
    {
        get
        {
            if (displayText.Length == 0) return 0;
            float w = rectTransform.rect.width;
            return TextLayoutEngine.Layout(Request(_wrap ? Math.Max(1, w) : 0, 0) with { Color = Color.white }).Height;
        }
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    internal void SetDisplay(string? display, bool plain)
    {
        if (DisplayOverride == display && DisplayIsPlain == plain) return;
        DisplayOverride = display;
        DisplayIsPlain = plain;
        SetLayoutDirty();
    }
}
