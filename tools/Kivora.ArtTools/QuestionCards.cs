/*
 * Draws one 960x540 card per valid row of a unit's stem table. Generate reads the rows through
 * ReadStems, looks up an illustration for the hint, and has Draw paint the header, the picture and
 * the stem before Png.Save writes the card under its question number. Draw works from top to
 * bottom, because the height of the instruction decides where the body starts, and the picture
 * decides how wide the stem may be. Fit and Layout then search for the largest text size that
 * StemLayout can wrap into that area.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>
/// The quiz's question pictures, LearnContent/Unit_n/Images/1..7.png, from content/stems/Unit_n.tsv
/// (index, Korean instruction, stem, English illustration hint).
/// </summary>
public static class QuestionCards
{
    public const int Width = 960;
    public const int Height = 540;
    public const int QuestionCount = 7;
    private const float Margin = 48;
    private const float MaxStemSize = 60;
    private const float MinStemSize = 30;
    /// <summary>
    /// Smallest size accepted for keeping the written lines unbroken; below it, larger text with
    /// wrapped lines is preferred.
    /// </summary>
    private const float UnbrokenMinSize = 46;

    public sealed record Stem(int Index, string Instruction, string Text, string Hint);

    public static void Generate(RepoPaths paths, FontSet fonts, Report report, int? onlyUnit)
    {
        // The drawer is handed this object, so it has to live until the last card is drawn.
        using var emoji = new EmojiArt(fonts);
        var drawer = new PictureDrawer(fonts, emoji);
        var hints = new HintPictures(Path.Combine(paths.IconTables, "Hints.tsv"), report);
        for (int unit = 1; unit <= RepoPaths.UnitCount; unit++)
        {
            if (onlyUnit is int only && only != unit)
                continue;
            var table = paths.StemTable(unit);
            // A unit without a stem table is skipped silently.
            if (!File.Exists(table))
                continue;
            foreach (var stem in ReadStems(table, report))
            {
                Picture? picture = null;
                // An empty hint is a normal card without a picture and gives no warning.
                if (stem.Hint.Trim().Length > 0)
                {
                    picture = hints.Find(stem.Hint);
                    if (picture == null)
                        report.Warn($"unit {unit} question {stem.Index}: no picture for hint '{stem.Hint}'");
                    else if (!drawer.Supports(picture, out var problem))
                    {
                        // Counts as an error and so makes the run exit with 1, while an unknown
                        // hint only warns. In both cases the card is still drawn, with the stem
                        // using the full width.
                        report.Error($"unit {unit} question {stem.Index}: {problem}");
                        picture = null;
                    }
                }
                using var surface = Png.Surface(Width, Height);
                if (!Draw(surface.Canvas, fonts, drawer, stem, picture))
                    report.Warn($"unit {unit} question {stem.Index}: stem has a run too long to keep whole; cut between syllables");
                Png.Save(surface, Path.Combine(paths.QuestionImages(unit), stem.Index + ".png"), report);
            }
        }
    }

    public static List<Stem> ReadStems(string path, Report report)
    {
        var name = Path.GetFileName(path);
        var stems = new List<Stem>();
        var seen = new HashSet<int>();
        foreach (var row in Tsv.Read(path))
        {
            if (!int.TryParse(row[0].Trim(), out int index))
            {
                // A header row names its columns instead of numbering them.
                if (row.Line > 1 || !row[0].Trim().Equals("index", StringComparison.OrdinalIgnoreCase))
                    report.Warn($"{name}:{row.Line}: '{row[0]}' is no question number");
                continue;
            }
            // The range check comes before the duplicate check, so a number outside the range is
            // reported as such each time it appears.
            if (index < 1 || index > QuestionCount)
            {
                report.Error($"{name}:{row.Line}: question {index} is outside 1 to {QuestionCount}");
                continue;
            }
            if (!seen.Add(index))
            {
                report.Warn($"{name}:{row.Line}: question {index} is listed twice; the first row counts");
                continue;
            }
            stems.Add(new Stem(index, row[1].Trim(), row[2].Trim(), row[3].Trim()));
        }
        return stems;
    }

    /// <summary>Draws one card; false when the stem could not be laid out with every word kept whole.</summary>
    public static bool Draw(SKCanvas canvas, FontSet fonts, PictureDrawer drawer, Stem stem, Picture? picture)
    {
        canvas.Clear(SKColors.Transparent);
        var card = new SKRect(0, 0, Width, Height);
        using var bg = Png.Fill(Palette.White);
        canvas.DrawRoundRect(card, 32, 32, bg);
        using var border = Png.Stroke(Palette.Line, 3);
        var inner = card;
        // The 3-pixel stroke is centred on its path; pulling the path in by half of that keeps the
        // whole border inside the card.
        inner.Inflate(-1.5f, -1.5f);
        canvas.DrawRoundRect(inner, 31, 31, border);

        // Header: question badge and the instruction.
        float headerTop = 40;
        var badgeText = "Q" + stem.Index;
        float badgeSize = 30;
        // The badge grows with its text, leaving 18 pixels on either side.
        float badgeW = fonts.Bold.Measure(badgeText, badgeSize) + 36;
        var badge = SKRect.Create(Margin, headerTop, badgeW, 52);
        using var accent = Png.Fill(Palette.Accent);
        canvas.DrawRoundRect(badge, 26, 26, accent);
        using var white = Png.Fill(Palette.White);
        Glyphs.DrawCentred(canvas, fonts.Bold, badgeText, new SKPoint(badge.MidX, badge.MidY), badgeSize, white);

        float instrX = badge.Right + 20;
        float instrMax = Width - Margin - instrX;
        var (instrSize, instrLines) = FitInstruction(fonts.Bold, stem.Instruction, instrMax);
        var (ia, id) = fonts.Bold.Metrics(instrSize);
        using var soft = Png.Fill(Palette.InkSoft);
        float instrLineH = instrSize * 1.4f;
        // The first line sits level with the badge; further lines run below it.
        float instrBaseline = badge.MidY + (ia - id) / 2 - instrSize * 0.06f;
        for (int i = 0; i < instrLines.Count; i++)
            fonts.Bold.Draw(canvas, instrLines[i], instrX, instrBaseline + i * instrLineH, instrSize, soft);

        // y grows downwards. A one-line instruction normally ends above the badge's lower edge at
        // 92, which puts bodyTop at 120; a longer one pushes the rule, picture and stem down.
        float headerBottom = Math.Max(badge.Bottom, instrBaseline + (instrLines.Count - 1) * instrLineH + id);
        float bodyTop = headerBottom + 28;
        using var rule = Png.Fill(Palette.Line);
        canvas.DrawRect(Margin, bodyTop - 2, Width - 2 * Margin, 2, rule);
        float bodyBottom = Height - 40;

        // Illustration on the right when there is one.
        float textRight = Width - Margin;
        if (picture != null)
        {
            // Leaves at least 12 pixels above and below before the shift of 6. With bodyTop at 120
            // the room is 500 - 120 - 24 = 356, so the limit of 250 applies.
            float side = Math.Min(250, bodyBottom - bodyTop - 24);
            var frame = SKRect.Create(Width - Margin - side, (bodyTop + bodyBottom) / 2 - side / 2 + 6, side, side);
            using var paper = Png.Fill(Palette.Paper);
            canvas.DrawRoundRect(frame, 40, 40, paper);
            var art = frame;
            // A negative inflate shrinks: 15% off each side turns a frame of 250 into a picture
            // area of 175.
            art.Inflate(-side * 0.15f, -side * 0.15f);
            drawer.Draw(canvas, picture, art);
            // With a frame of 250 the stem ends at x = 626 instead of 912.
            textRight = frame.Left - 36;
        }

        var area = new SKRect(Margin + 4, bodyTop + 20, textRight, bodyBottom - 8);
        return DrawStem(canvas, fonts, stem.Text, area);
    }

    private static bool DrawStem(SKCanvas canvas, FontSet fonts, string text, SKRect area)
    {
        var tokens = StemLayout.Tokenize(text);
        var shaper = fonts.Regular;
        // First keep every word whole; only a stem with an unbreakable run wider than the card is cut between syllables.
        var (size, lines) = Fit(tokens, shaper, area, MaxStemSize, MinStemSize, splitWords: false);
        // Recorded before the second attempt, so the result stays false even when cutting words
        // gives a layout that fits. The lines are also null when the stem is too tall at the
        // smallest size.
        bool fits = lines != null;
        if (lines == null)
            (size, lines) = Fit(tokens, shaper, area, MaxStemSize, MinStemSize, splitWords: true);
        if (lines == null)
        {
            // Last resort: the smallest size, whatever the height; the clip below cuts off what
            // runs over. Layout can still return null when a blank and the text attached to it are
            // together wider than the area, and then no stem is drawn.
            size = MinStemSize;
            lines = Layout(tokens, shaper, size, area.Width, splitWords: true) ?? [];
        }

        float lineHeight = size * 1.55f;
        var (ascent, descent) = shaper.Metrics(size);
        float blockH = lines.Count * lineHeight;
        // Centres the block of lines vertically in the area.
        float top = area.MidY - blockH / 2;
        using var ink = Png.Fill(Palette.Ink);
        // The blank's line thickens with the text but not below 4: size 60 gives 5.4, size 30
        // would give 2.7 and gets 4.
        using var blankInk = Png.Stroke(Palette.Accent, Math.Max(4, size * 0.09f));
        canvas.Save();
        canvas.ClipRect(area);
        for (int i = 0; i < lines.Count; i++)
        {
            // Ascent and descent are both positive distances from the baseline, so this centres
            // the letters within the line height.
            float baseline = top + i * lineHeight + (lineHeight + ascent - descent) / 2;
            foreach (var (token, x, w) in lines[i].Items)
            {
                // The inset of 4 keeps the round caps within the blank's width; the line lies a
                // little below the baseline, like an underscore.
                if (token.IsBlank)
                    canvas.DrawLine(area.Left + x + 4, baseline + size * 0.12f, area.Left + x + w - 4, baseline + size * 0.12f, blankInk);
                else
                    shaper.Draw(canvas, token.Text, area.Left + x, baseline, size, ink);
            }
        }
        canvas.Restore();
        return fits;
    }

    /// <summary>
    /// Returns the first size, going down in steps of 2, at which the lines fit both width and
    /// height, or null lines when none does. Callers must use the same factor of 1.55 for line
    /// height, or text that passed here could overflow.
    /// </summary>
    private static (float Size, List<StemLine>? Lines) Fit(List<StemToken> tokens, TextShaper shaper, SKRect area, float max, float min, bool splitWords)
    {
        // A line of a dialogue reads best unbroken: take a somewhat smaller size if that keeps every written line whole.
        int written = 1 + tokens.Count(t => t.BreakBefore);
        for (float size = max; size >= UnbrokenMinSize && !splitWords; size -= 2)
        {
            var lines = Layout(tokens, shaper, size, area.Width, splitWords);
            // More lines than were written means that one of them was wrapped. A two-line dialogue
            // at size 60 needs 2 * 60 * 1.55 = 186 pixels of height.
            if (lines != null && lines.Count == written && lines.Count * size * 1.55f <= area.Height)
                return (size, lines);
        }
        // Starts again from the largest size, now allowing wrapped lines. An area 352 high holds
        // three lines at 60 and seven at 30.
        for (float size = max; size >= min; size -= 2)
        {
            var lines = Layout(tokens, shaper, size, area.Width, splitWords);
            if (lines != null && lines.Count * size * 1.55f <= area.Height)
                return (size, lines);
        }
        return (min, null);
    }

    private static List<StemLine>? Layout(List<StemToken> tokens, TextShaper shaper, float size, float width, bool splitWords)
    {
        Func<string, float> measure = t => shaper.Measure(t, size);
        // Blanks scale with the text but keep 120 pixels of writing room: 156 at size 60, 120 at
        // size 46 and below.
        var blank = Math.Max(size * 2.6f, 120);
        // Which words are too long depends on the size, so the cutting is repeated for each size
        // from the untouched tokens.
        var use = splitWords ? StemLayout.SplitLongWords(tokens, measure, width) : tokens;
        return StemLayout.Wrap(use, measure, blank, shaper.Measure(" ", size), width);
    }

    /// <summary>The instruction on one line if it fits at a comfortable size, else wrapped on up to three smaller lines.</summary>
    private static (float Size, List<string> Lines) FitInstruction(TextShaper shaper, string text, float width)
    {
        for (float size = 32; size >= 26; size -= 1)
        {
            if (shaper.Measure(text, size) <= width)
                return (size, [text]);
        }
        var tokens = StemLayout.Tokenize(text);
        // Two lines at 26 are tried before three at 23. Wrap returns null when a word is wider
        // than the line, which also moves on to the smaller size.
        foreach (var (size, maxLines) in new[] { (26f, 2), (23f, 3) })
        {
            var lines = StemLayout.Wrap(tokens, t => shaper.Measure(t, size), 0, shaper.Measure(" ", size), width);
            if (lines != null && lines.Count <= maxLines)
                return (size, lines.Select(l => string.Join(' ', l.Items.Select(i => i.Token.Text))).ToList());
        }
        // Nothing fitted, so the instruction becomes a single line that ends in an ellipsis.
        return (23, [Ellipsize(shaper, text, 23, width)]);
    }

    private static string Ellipsize(TextShaper shaper, string text, float size, float width)
    {
        if (shaper.Measure(text, size) <= width)
            return text;
        // Cutting by runes keeps surrogate pairs whole. The ellipsis is measured along with the
        // text, and is all that remains if not even one rune fits beside it.
        var runes = text.EnumerateRunes().Select(r => r.ToString()).ToList();
        while (runes.Count > 0 && shaper.Measure(string.Concat(runes) + "…", size) > width)
            runes.RemoveAt(runes.Count - 1);
        return string.Concat(runes) + "…";
    }
}
