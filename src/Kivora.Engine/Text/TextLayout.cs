using System.Text;
using SkiaSharp;
using Topten.RichTextKit;
using Kivora.Engine.UI;

namespace Kivora.Engine.Text;

/// <summary>A shaped label placed in its box by alignment. Built once per <see cref="TextRequest"/> and cached.</summary>
internal sealed class TextLayout : ITextLayout
{
    /// <summary>
    /// One shaped block and where it sits: its carets are the code points CpStart..CpEnd of the whole text, drawn
    /// at (X, Y) in the layout. A label is one block unless its paragraphs run in different directions.
    /// </summary>
    readonly record struct Part(TextBlock Block, int CpStart, int CpEnd, float X, float Y);

    readonly Part[] parts;
    readonly DisplayText display;
    readonly float offsetX, offsetY;
    readonly float? maxWidth;

    public float Width { get; }
    public float Height { get; }
    public string Visible => display.Visible;
    /// <summary>Direction of the first paragraph with a strong letter.</summary>
    public bool RightToLeft { get; }
    public int LineCount { get; }

    /// <summary>Whether each paragraph (split at newlines) is laid out right to left, top to bottom.</summary>
    internal IReadOnlyList<bool> ParagraphRightToLeft()
    {
        var directions = new List<bool>();
        foreach (var part in parts)
        {
            int from = display.CharIndex(part.CpStart), to = display.CharIndex(part.CpEnd);
            int count = 1 + display.Visible.AsSpan(from, to - from).Count('\n');
            for (int i = 0; i < count; i++) directions.Add(part.Block.BaseDirection == TextDirection.RTL);
        }
        return directions;
    }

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
        maxWidth = request.Wrap && boundedWidth ? request.MaxWidth : null;
        int h = Horizontal(request.Alignment);

        var baseStyle = new Style
        {
            FontFamily = BundledFonts.PrimaryFamily,
            FontSize = size,
            LineHeight = lineHeight,
        };
        TextBlock NewBlock(bool rtl) => new()
        {
            FontMapper = TextLayoutEngine.Mapper,
            MaxWidth = maxWidth,
            Alignment = h switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right },
            BaseDirection = rtl ? TextDirection.RTL : TextDirection.LTR,
        };

        var runs = BlockRuns(display, out var starts);
        if (runs is null)
        {
            var block = NewBlock(RightToLeft);
            if (display.Runs.Count == 0)
            {
                // An empty label still has one line, so a caret and a preferred height exist.
                block.AddText("\u200B", Styled(baseStyle, request, null, request.Bold));
            }
            foreach (var run in display.Runs) AddRun(block, baseStyle, request, run);
            parts = [new Part(block, 0, display.CodePointCount, 0, 0)];
            Width = block.MeasuredWidth;
            Height = block.MeasuredHeight;
            LineCount = block.Lines.Count;
        }
        else
        {
            // Paragraphs in different directions: one block per run of same-direction paragraphs, stacked. The
            // newline between two blocks ends the block above (which lays out no line after it), so that line is
            // set as in one block: a trailing space before it hangs instead of pushing a right-aligned line in.
            parts = new Part[runs.Count];
            float y = 0;
            for (int i = 0; i < runs.Count; i++)
            {
                var (rtl, pieces) = runs[i];
                var block = NewBlock(rtl);
                foreach (var run in pieces) AddRun(block, baseStyle, request, run);
                int cpEnd = i + 1 < runs.Count ? starts[i + 1] - 1 : display.CodePointCount;
                parts[i] = new Part(block, starts[i], cpEnd, 0, y);
                y += block.MeasuredHeight;
                Width = MathF.Max(Width, block.MeasuredWidth);
                LineCount += block.Lines.Count;
            }
            Height = y;
            // A block without a width to align in aligns to its own widest line: line the blocks up as one would.
            if (maxWidth is null)
                for (int i = 0; i < parts.Length; i++)
                    parts[i] = parts[i] with { X = h * 0.5f * (Width - parts[i].Block.MeasuredWidth) };
        }

        // Horizontal placement: a wrapped block aligns inside MaxWidth itself; an unwrapped one is moved.
        offsetX = !request.Wrap && boundedWidth ? h * 0.5f * (request.MaxWidth - Width) : 0;
        offsetY = boundedHeight ? Vertical(request.Alignment) * 0.5f * (request.MaxHeight - Height) : 0;
    }

    static void AddRun(TextBlock block, Style baseStyle, TextRequest request, RichSpan run)
    {
        var style = Styled(baseStyle, request, run.Color, request.Bold || run.Bold);
        foreach (var (text, family) in WordFamilies(run.Text))
        {
            if (family != style.FontFamily) style = (Style)style.Modify(fontFamily: family);
            block.AddText(text, style);
        }
    }

    /// <summary>
    /// The shaped runs cut into blocks of paragraphs that share a direction, with the first code point of each
    /// block; null when every paragraph runs the same way. A paragraph without a strong letter goes with the one
    /// after it (the last ones, with the one before): a block that ended in a newline would lose its empty last
    /// line, as RichTextKit lays out no line after a final newline. Runs that cross a cut keep their style.
    /// </summary>
    static List<(bool RightToLeft, List<RichSpan> Runs)>? BlockRuns(DisplayText display, out List<int> starts)
    {
        starts = [];
        var visible = display.Visible;
        if (visible.IndexOf('\n') < 0) return null;
        var paragraphs = visible.Split('\n');
        var rtl = new bool?[paragraphs.Length];
        for (int i = 0; i < paragraphs.Length; i++)
            if (HasStrongLetter(paragraphs[i])) rtl[i] = StartsRightToLeft(paragraphs[i]);
        bool? next = rtl.LastOrDefault(d => d.HasValue);
        if (next is null) return null;
        bool differ = false;
        for (int i = rtl.Length - 1; i >= 0; i--)
        {
            if (rtl[i] is { } d) { differ |= d != next; next = d; }
            else rtl[i] = next;
        }
        if (!differ) return null;

        // The newline of each cut, as a visible index; shaped newlines match visible ones one to one.
        var cuts = new HashSet<int>();
        int at = 0;
        for (int i = 0; i + 1 < paragraphs.Length; i++)
        {
            at += paragraphs[i].Length;
            if (rtl[i] != rtl[i + 1]) cuts.Add(at);
            at++;
        }
        var blocks = new List<(bool, List<RichSpan>)> { (rtl[0]!.Value, []) };
        starts.Add(0);
        int cp = 0;
        var piece = new StringBuilder();
        foreach (var run in display.Runs)
        {
            piece.Clear();
            for (int i = 0; i < run.Text.Length; i++)
            {
                char ch = run.Text[i];
                piece.Append(ch);
                if (char.IsLowSurrogate(ch) && i > 0 && char.IsHighSurrogate(run.Text[i - 1])) continue;
                if (ch == '\n' && cuts.Contains(display.CharIndex(cp)))
                {
                    blocks[^1].Item2.Add(run with { Text = piece.ToString() });
                    piece.Clear();
                    blocks.Add((!blocks[^1].Item1, []));
                    starts.Add(cp + 1);
                }
                cp++;
            }
            if (piece.Length > 0) blocks[^1].Item2.Add(run with { Text = piece.ToString() });
        }
        return blocks;
    }

    static bool HasStrongLetter(string s)
    {
        foreach (var rune in s.EnumerateRunes())
            if (Rune.IsLetter(rune)) return true;
        return false;
    }

    static Style Styled(Style b, TextRequest request, Color? color, bool bold)
    {
        // A tag's colour replaces the label's colour entirely, alpha included. The weights 700 and
        // 400 fall on either side of the 600 threshold at which a face turns bold.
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
        // Each step takes the whitespace before a word together with the word, so spaces go with
        // the word that follows. Neighbours of the same family merge: words of families A, A, B
        // yield two pieces, cut before the space that precedes the third word. Empty text yields
        // nothing.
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
        // Relies on the load order of the faces: index 0 is the primary and index 1 is Noto Sans.
        // Coverage is tested on the regular faces, even for bold text.
        var faces = BundledFonts.Faces;
        var primary = faces[0].Regular;
        var latin = faces[1];
        bool needsLatin = false;
        foreach (var rune in word.EnumerateRunes())
        {
            int c = rune.Value;
            // ASCII never decides the family, and neither do the word joiners that the display
            // text puts into Korean words.
            if (c < 0x80 || BundledCharacterMatcher.IsInvisibleFormat(c)) continue;
            if (primary.ContainsGlyph(c)) continue;
            // One character that neither face has sends the whole word to the primary, where the
            // character matcher then picks a face for it.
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
            return IsRightToLeftLetter(rune.Value);
        }
        return false;
    }

    internal static bool IsRightToLeftLetter(int c) =>
        c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    public void Paint(SKCanvas canvas, float left, float top, float alpha) =>
        Paint(canvas, left, top, alpha, null);

    /// <summary>Paints, optionally highlighting the visible-text range [start, end).</summary>
    public void Paint(SKCanvas canvas, float left, float top, float alpha, (int Start, int End, SKColor Color)? selection)
    {
        if (alpha <= 0) return;
        var options = new TextPaintOptions { Edging = SKFontEdging.Antialias };
        int selStart = 0, selEnd = 0;
        if (selection is { } sel && sel.End > sel.Start)
        {
            (selStart, selEnd) = (display.CodePointIndex(sel.Start), display.CodePointIndex(sel.End));
            options.SelectionColor = sel.Color;
        }
        var at = new SKPoint(left + offsetX, top + offsetY);
        if (alpha >= 0.999f)
        {
            PaintParts(canvas, at, options, selStart, selEnd);
            return;
        }
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Clamp((int)MathF.Round(alpha * 255), 0, 255)) };
        // The layer covers this text only (a line's height round it for glyphs that overhang): an unbounded layer
        // is the whole surface, allocated and blended once per label, and a fading page of many labels crawled.
        float pad = MathF.Max(40, Height / Math.Max(1, LineCount));
        float w = MathF.Max(Width, maxWidth ?? 0);
        canvas.SaveLayer(new SKRect(at.X - pad, at.Y - pad, at.X + w + pad, at.Y + Height + pad), paint);
        PaintParts(canvas, at, options, selStart, selEnd);
        canvas.Restore();
    }

    void PaintParts(SKCanvas canvas, SKPoint at, TextPaintOptions options, int selStart, int selEnd)
    {
        foreach (var part in parts)
        {
            int from = Math.Clamp(selStart - part.CpStart, 0, part.Block.Length);
            int to = Math.Clamp(selEnd - part.CpStart, 0, part.Block.Length);
            options.Selection = to > from ? new TextRange(from, to) : null;
            part.Block.Paint(canvas, new SKPoint(at.X + part.X, at.Y + part.Y), options);
        }
    }

    public SKRect CaretRect(int charIndex) => Caret(charIndex).Rect;

    /// <summary>The caret at a visible index and the number of its line, counted across blocks.</summary>
    (int Line, SKRect Rect) Caret(int charIndex)
    {
        int cp = Math.Clamp(display.CodePointIndex(charIndex), 0, display.CodePointCount);
        // A block's last caret is before the newline that ends it: the end of its last line.
        var part = parts[0];
        int linesBefore = 0;
        foreach (var p in parts)
        {
            part = p;
            if (cp <= p.CpEnd) break;
            linesBefore += p.Block.Lines.Count;
        }
        var info = part.Block.GetCaretInfo(new CaretPosition(Math.Clamp(cp - part.CpStart, 0, part.CpEnd - part.CpStart)));
        var r = info.CaretRectangle;
        r.Offset(offsetX + part.X, offsetY + part.Y);
        return (linesBefore + info.LineIndex, r);
    }

    public int HitTest(float x, float y)
    {
        var part = parts[0];
        for (int i = 1; i < parts.Length && y - offsetY >= parts[i].Y; i++) part = parts[i];
        var hit = part.Block.HitTest(x - offsetX - part.X, y - offsetY - part.Y);
        int cp = hit.CaretPosition.CodePointIndex;
        if (cp < 0) cp = hit.ClosestCodePointIndex;
        if (cp < 0) return 0;
        cp = part.CpStart + Math.Min(cp, part.CpEnd - part.CpStart);
        return Math.Clamp(display.CharIndex(Math.Min(cp, display.CodePointCount)), 0, display.Visible.Length);
    }

    /// <summary>The visible text of each laid-out line (joiners removed), for tests and diagnostics.</summary>
    internal IReadOnlyList<string> LineTexts()
    {
        var lines = new List<string>();
        foreach (var part in parts)
            foreach (var line in part.Block.Lines)
            {
                int from = display.CharIndex(part.CpStart + line.Start);
                int to = display.CharIndex(Math.Min(part.CpStart + line.End, display.CodePointCount));
                lines.Add(display.Visible[from..Math.Max(from, to)]);
            }
        return lines;
    }

    /// <summary>The shaped code points with the typeface each is drawn with.</summary>
    internal IEnumerable<(int CodePoint, SKTypeface Typeface)> Glyphs()
    {
        foreach (var part in parts)
            foreach (var run in part.Block.FontRuns)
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
        var a = Caret(start);
        var b = Caret(end);
        if (a.Line == b.Line)
        {
            rects.Add(new SKRect(Math.Min(a.Rect.Left, b.Rect.Left), Math.Min(a.Rect.Top, b.Rect.Top),
                Math.Max(a.Rect.Left, b.Rect.Left), Math.Max(a.Rect.Bottom, b.Rect.Bottom)));
            return rects;
        }
        // Spans lines: walk the carets and close a rect at each line change. The line number decides, not the caret's
        // top: carets of one line differ in height where its fonts do (Arabic beside its digits).
        int line = a.Line;
        var box = new SKRect(a.Rect.Left, a.Rect.Top, a.Rect.Left, a.Rect.Bottom);
        for (int i = start + 1; i <= end; i++)
        {
            var (l, c) = Caret(i);
            if (l != line)
            {
                rects.Add(box);
                line = l;
                box = new SKRect(c.Left, c.Top, c.Left, c.Bottom);
            }
            else box = new SKRect(Math.Min(box.Left, c.Left), Math.Min(box.Top, c.Top), Math.Max(box.Right, c.Left), Math.Max(box.Bottom, c.Bottom));
        }
        rects.Add(box);
        return rects;
    }
}
