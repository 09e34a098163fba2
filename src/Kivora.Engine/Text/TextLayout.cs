using System.Text;
using SkiaSharp;
using Topten.RichTextKit;
using Kivora.Engine.UI;

namespace Kivora.Engine.Text;

/// <summary>A shaped label placed in its box by alignment. Built once per <see cref="TextRequest"/> and cached.</summary>
internal sealed class TextLayout : ITextLayout
{
    readonly TextBlock block;
    readonly DisplayText display;
    readonly float offsetX, offsetY;

    public float Width => block.MeasuredWidth;
    public float Height => block.MeasuredHeight;
    public string Visible => display.Visible;
    public bool RightToLeft { get; }
    public int LineCount => block.Lines.Count;

    internal TextBlock Block => block;

    public TextLayout(TextRequest request)
    {
        var spans = request.RichText
            ? RichTextParser.Parse(request.Text ?? string.Empty)
            : string.IsNullOrEmpty(request.Text) ? [] : [new RichSpan(request.Text, false, null)];
        display = DisplayText.Build(spans);

        float size = request.FontSize > 0 && float.IsFinite(request.FontSize) ? request.FontSize : 40f;
        float lineHeight = request.LineSpacing > 0 && float.IsFinite(request.LineSpacing) ? request.LineSpacing : 1f;
        bool boundedWidth = request.MaxWidth > 0 && float.IsFinite(request.MaxWidth);
        bool boundedHeight = request.MaxHeight > 0 && float.IsFinite(request.MaxHeight);
        RightToLeft = StartsRightToLeft(display.Visible);

        block = new TextBlock
        {
            FontMapper = TextLayoutEngine.Mapper,
            MaxWidth = request.Wrap && boundedWidth ? request.MaxWidth : null,
            Alignment = Horizontal(request.Alignment) switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right },
            BaseDirection = RightToLeft ? TextDirection.RTL : TextDirection.LTR,
        };

        var baseStyle = new Style
        {
            FontFamily = BundledFonts.PrimaryFamily,
            FontSize = size,
            LineHeight = lineHeight,
        };
        if (display.Runs.Count == 0)
        {
            // An empty label still has one line, so a caret and a preferred height exist.
            block.AddText("\u200B", Styled(baseStyle, request, null, request.Bold));
        }
        foreach (var run in display.Runs)
        {
            var style = Styled(baseStyle, request, run.Color, request.Bold || run.Bold);
            foreach (var (text, family) in WordFamilies(run.Text))
            {
                if (family != style.FontFamily) style = (Style)style.Modify(fontFamily: family);
                block.AddText(text, style);
            }
        }

        // Horizontal placement: a wrapped block aligns inside MaxWidth itself; an unwrapped one is moved.
        float width = block.MeasuredWidth;
        offsetX = !request.Wrap && boundedWidth ? Horizontal(request.Alignment) * 0.5f * (request.MaxWidth - width) : 0;
        offsetY = boundedHeight ? Vertical(request.Alignment) * 0.5f * (request.MaxHeight - block.MeasuredHeight) : 0;
    }

    static Style Styled(Style b, TextRequest request, Color? color, bool bold)
    {
        var (r, g, bl, a) = (color ?? request.Color).ToBytes();
        return new Style
        {
            FontFamily = b.FontFamily,
            FontSize = b.FontSize,
            LineHeight = b.LineHeight,
            FontWeight = bold ? 700 : 400,
            TextColor = new SKColor(r, g, bl, a),
        };
    }

    /// <summary>
    /// Splits a run into pieces of whole words that share a family. A word the primary face cannot fully
    /// draw but Noto Sans can (Vietnamese, Mongolian Cyrillic, Latin extensions) is set wholly in Noto Sans,
    /// so one word never mixes two designs; anything else stays in the primary and falls back per character.
    /// </summary>
    static IEnumerable<(string Text, string Family)> WordFamilies(string text)
    {
        string? current = null;
        int pieceStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            int wordStart = i;
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
            string family = FamilyForWord(text.AsSpan(wordStart, i - wordStart));
            if (current is null) current = family;
            else if (family != current)
            {
                yield return (text[pieceStart..wordStart], current);
                pieceStart = wordStart;
                current = family;
            }
        }
        if (text.Length > pieceStart) yield return (text[pieceStart..], current ?? BundledFonts.PrimaryFamily);
    }

    static string FamilyForWord(ReadOnlySpan<char> word)
    {
        var faces = BundledFonts.Faces;
        var primary = faces[0].Regular;
        var latin = faces[1];
        bool needsLatin = false;
        foreach (var rune in word.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 0x80 || BundledCharacterMatcher.IsInvisibleFormat(c)) continue;
            if (primary.ContainsGlyph(c)) continue;
            if (!latin.Regular.ContainsGlyph(c)) return BundledFonts.PrimaryFamily;
            needsLatin = true;
        }
        return needsLatin ? latin.Family : BundledFonts.PrimaryFamily;
    }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    static int Horizontal(TextAnchor a) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 1,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 2,
        _ => 0,
    };

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    static int Vertical(TextAnchor a) => a switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 1,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 2,
        _ => 0,
    };

    /// <summary>First strong character decides the paragraph direction (Arabic script → RTL).</summary>
    internal static bool StartsRightToLeft(string s)
    {
        foreach (var rune in s.EnumerateRunes())
        {
            if (!Rune.IsLetter(rune)) continue;
            int c = rune.Value;
            return c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;
        }
        return false;
    }

    public void Paint(SKCanvas canvas, float left, float top, float alpha) =>
        Paint(canvas, left, top, alpha, null);

    /// <summary>Paints, optionally highlighting the visible-text range [start, end).</summary>
    public void Paint(SKCanvas canvas, float left, float top, float alpha, (int Start, int End, SKColor Color)? selection)
    {
        if (alpha <= 0) return;
        var options = new TextPaintOptions { Edging = SKFontEdging.Antialias };
        if (selection is { } sel && sel.End > sel.Start)
        {
            options.Selection = new TextRange(display.CodePointIndex(sel.Start), display.CodePointIndex(sel.End));
            options.SelectionColor = sel.Color;
        }
        var at = new SKPoint(left + offsetX, top + offsetY);
        if (alpha >= 0.999f)
        {
            block.Paint(canvas, at, options);
            return;
        }
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Clamp((int)MathF.Round(alpha * 255), 0, 255)) };
        // The layer covers this text only (a line's height round it for glyphs that overhang): an unbounded layer
        // is the whole surface, allocated and blended once per label, and a fading page of many labels crawled.
        float pad = MathF.Max(40, block.MeasuredHeight / Math.Max(1, block.Lines.Count));
        float w = MathF.Max(block.MeasuredWidth, block.MaxWidth ?? 0);
        canvas.SaveLayer(new SKRect(at.X - pad, at.Y - pad, at.X + w + pad, at.Y + block.MeasuredHeight + pad), paint);
        block.Paint(canvas, at, options);
        canvas.Restore();
    }

    public SKRect CaretRect(int charIndex)
    {
        var info = block.GetCaretInfo(new CaretPosition(Math.Clamp(display.CodePointIndex(charIndex), 0, CodePointLimit)));
        var r = info.CaretRectangle;
        r.Offset(offsetX, offsetY);
        return r;
    }

    public int HitTest(float x, float y)
    {
        var hit = block.HitTest(x - offsetX, y - offsetY);
        int cp = hit.CaretPosition.CodePointIndex;
        if (cp < 0) cp = hit.ClosestCodePointIndex;
        if (cp < 0) return 0;
        return Math.Clamp(display.CharIndex(Math.Min(cp, display.CodePointCount)), 0, display.Visible.Length);
    }

    int CodePointLimit => display.CodePointCount;

    /// <summary>The visible text of each laid-out line (joiners removed), for tests and diagnostics.</summary>
    internal IReadOnlyList<string> LineTexts()
    {
        var lines = new List<string>();
        foreach (var line in block.Lines)
        {
            int from = display.CharIndex(line.Start);
            int to = display.CharIndex(Math.Min(line.End, display.CodePointCount));
            lines.Add(display.Visible[from..Math.Max(from, to)]);
        }
        return lines;
    }

    /// <summary>The shaped code points with the typeface each is drawn with.</summary>
    internal IEnumerable<(int CodePoint, SKTypeface Typeface)> Glyphs()
    {
        foreach (var run in block.FontRuns)
        {
            if (run.RunKind == FontRunKind.Ellipsis) continue;
            foreach (int cp in run.CodePoints) yield return (cp, run.Typeface);
        }
    }

    /// <summary>Rects covering the visible-text range [start, end), one per line touched (box coordinates).</summary>
    public IReadOnlyList<SKRect> RangeRects(int start, int end)
    {
        var rects = new List<SKRect>();
        if (end <= start) return rects;
        var a = CaretRect(start);
        var b = CaretRect(end);
        if (Math.Abs(a.Top - b.Top) < 0.5f)
        {
            rects.Add(new SKRect(Math.Min(a.Left, b.Left), a.Top, Math.Max(a.Left, b.Left), a.Bottom));
            return rects;
        }
        // Spans lines: walk the carets and close a rect at each line change.
        var first = a;
        var last = a;
        for (int i = start + 1; i <= end; i++)
        {
            var c = CaretRect(i);
            if (Math.Abs(c.Top - first.Top) >= 0.5f)
            {
                rects.Add(new SKRect(Math.Min(first.Left, last.Left), first.Top, Math.Max(first.Left, last.Left), first.Bottom));
                first = c;
            }
            last = c;
        }
        rects.Add(new SKRect(Math.Min(first.Left, last.Left), first.Top, Math.Max(first.Left, last.Left), first.Bottom));
        return rects;
    }
}
