/*
 * Renders one PNG per entry of Pages. Generate gives each page a fresh surface, Draw paints the
 * background, card, picture row and dots on it, and Png.Save stores it under the page's number,
 * counted from 1. One EmojiArt serves the whole run and is disposed at its end.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>
/// The first-start tutorial's full-screen pages, Images/UI/Tutorial/1..N.png (1080×1920, one canvas each):
/// the illustration card and the page dots. The texts are labels of the layout, so that they come in the
/// learner's language.
/// </summary>
public static class TutorialPages
{
    public const int Width = 1080;
    public const int Height = 1920;

    /// <summary>
    /// Both arrays share one centred row, icons first, and their combined length picks the cell
    /// size in Draw.
    /// </summary>
    private sealed record Page(string[] Icons, string[] Emoji);

    /// <summary>
    /// Array order is page order. Shortening it leaves the old highest-numbered files in place, as
    /// Generate itself deletes nothing.
    /// </summary>
    private static readonly Page[] Pages =
    [
        new([], ["👋"]),
        new(["translate", "microphone", "camera"], []),
        new(["learn", "check"], []),
        new(["dictionary", "wordbook"], []),
        new(["globe"], []),
    ];

    public static int PageCount => Pages.Length;

    public static void Generate(RepoPaths paths, FontSet fonts, Report report)
    {
        using var emoji = new EmojiArt(fonts);
        var folder = Path.Combine(paths.UiImages, "Tutorial");
        for (int i = 0; i < Pages.Length; i++)
        {
            using var surface = Png.Surface(Width, Height);
            Draw(surface.Canvas, fonts, emoji, Pages[i], i, Pages.Length);
            Png.Save(surface, Path.Combine(folder, (i + 1) + ".png"), report);
        }
    }

    private static void Draw(SKCanvas canvas, FontSet fonts, EmojiArt emoji, Page page, int index, int count)
    {
        canvas.Clear(SKColor.Parse("#F4F6FB"));
        // Illustration card.
        var card = SKRect.Create(90, 260, Width - 180, 820);
        using var white = Png.Fill(Palette.White);
        canvas.DrawRoundRect(card, 64, 64, white);
        using var outline = Png.Stroke(Palette.Line, 3);
        canvas.DrawRoundRect(card, 64, 64, outline);

        int items = page.Icons.Length + page.Emoji.Length;
        // Longer rows get smaller cells so that they stay inside the 900 pixel wide card: three
        // icons take 3 × 220 + 2 × 40 = 740, while cells of 320 would need 1040.
        float cell = items <= 1 ? 420 : items == 2 ? 320 : 220;
        float gap = 40;
        float total = items * cell + (items - 1) * gap;
        float x = card.MidX - total / 2;
        float y = card.MidY - cell / 2;
        foreach (var icon in page.Icons)
        {
            var tile = SKRect.Create(x, y, cell, cell);
            using var soft = Png.Fill(Palette.AccentSoft);
            canvas.DrawRoundRect(tile, cell * 0.25f, cell * 0.25f, soft);
            // SKRect is a struct, so shrinking inner leaves tile as it was; 0.2 off each side
            // gives the icon 60% of the cell.
            var inner = tile;
            inner.Inflate(-cell * 0.2f, -cell * 0.2f);
            Glyphs.Draw(canvas, icon, inner, Palette.Accent, fonts);
            x += cell + gap;
        }
        foreach (var e in page.Emoji)
        {
            var box = SKRect.Create(x, y, cell, cell);
            box.Inflate(-cell * 0.08f, -cell * 0.08f);
            emoji.DrawFit(canvas, e, box);
            x += cell + gap;
        }

        // Page dots.
        float dotsY = 1760, dotGap = 44;
        // Centres the row on the canvas: five pages put the dots at x = 452, 496, 540, 584 and
        // 628.
        float dotsX = Width / 2f - (count - 1) * dotGap / 2;
        for (int i = 0; i < count; i++)
        {
            using var dot = Png.Fill(i == index ? Palette.Accent : SKColor.Parse("#C9D0DD"));
            if (i == index)
                canvas.DrawRoundRect(SKRect.Create(dotsX + i * dotGap - 22, dotsY - 11, 44, 22), 11, 11, dot);
            else
                canvas.DrawCircle(dotsX + i * dotGap, dotsY, 11, dot);
        }
    }
}
