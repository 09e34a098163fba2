/*
 * Draws each tutorial page from a fixed table of icons, emoji and texts and saves it as a numbered
 * PNG. Generate makes a new surface per page and shares one EmojiArt among them. Draw then works
 * down the canvas: the card with its pictures, the title and English line, the wrapped body text
 * and the page dots. The positions are absolute pixels, so longer texts or more pictures have to
 * fit the room between these fixed places.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>
/// The first-start tutorial's full-screen pages, Images/UI/Tutorial/1..N.png (1080×1920, one canvas each),
/// in Korean with an English line, since the learner has not chosen a language yet.
/// </summary>
public static class TutorialPages
{
    public const int Width = 1080;
    public const int Height = 1920;

    private sealed record Page(string[] Icons, string[] Emoji, string Title, string English, string Body);

    /// <summary>
    /// The order here is the page order: the index gives the file name, counted from 1, and the
    /// highlighted dot. Icons are names for Glyphs.Draw, while emoji are the characters themselves.
    /// </summary>
    private static readonly Page[] Pages =
    [
        new([], ["👋"], "키보라에 오신 것을 환영합니다", "Welcome to Kivora",
            "Korean for learners from every country. Swipe left to see what you can do."),
        new(["translate", "microphone", "camera"], [], "번역하고 분석해요", "Translate and analyse",
            "Type, speak or photograph Korean text. Kivora translates it and shows the meaning of every word."),
        new(["learn", "check"], [], "14개 단원으로 배워요", "Learn in fourteen units",
            "Twenty words per unit, each with a dialogue and example sentences, and a quiz at the end."),
        new(["dictionary", "wordbook"], [], "사전과 단어장", "Dictionary and word book",
            "Look up any word in Korean or your language, and keep the words you want to remember."),
        new(["globe"], [], "내 언어를 고르세요", "Choose your language",
            "Tap the language at the top right: meanings and translations come in one of eleven languages."),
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
        // The cell shrinks as items are added, and the row is centred in the card. Two items take
        // 2 * 320 + 40 = 680 pixels, so x starts at 540 - 340 = 200. Three take 740, but four
        // would need 1000, more than the card's 900.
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
            // SKRect is a struct, so this is a copy and the tile keeps its size. The negative
            // inflate takes a fifth off each side, which leaves 252 of 420 pixels.
            var inner = tile;
            inner.Inflate(-cell * 0.2f, -cell * 0.2f);
            Glyphs.Draw(canvas, icon, inner, Palette.Accent, fonts);
            x += cell + gap;
        }
        // x carries on from the icons, so a page with both kinds shows them in one row.
        foreach (var e in page.Emoji)
        {
            var box = SKRect.Create(x, y, cell, cell);
            box.Inflate(-cell * 0.08f, -cell * 0.08f);
            emoji.DrawFit(canvas, e, box);
            x += cell + gap;
        }

        // Title, English line, body.
        float textLeft = 110, textWidth = Width - 220;
        // The size given is the upper limit; a long title gets smaller instead of wrapping.
        float titleSize = FitWidth(fonts.Bold, page.Title, 72, textWidth);
        using var ink = Png.Fill(Palette.Ink);
        Glyphs.DrawCentred(canvas, fonts.Bold, page.Title, new SKPoint(Width / 2f, 1230), titleSize, ink);
        using var accent = Png.Fill(Palette.Accent);
        Glyphs.DrawCentred(canvas, fonts.Bold, page.English, new SKPoint(Width / 2f, 1330), FitWidth(fonts.Bold, page.English, 48, textWidth), accent);

        float bodySize = 42;
        var tokens = StemLayout.Tokenize(page.Body);
        // Wrap returns null when a single word is wider than the line, and the empty list then
        // draws no body. Each word of a body must therefore fit into 860 pixels at size 42.
        var lines = StemLayout.Wrap(tokens, t => fonts.Regular.Measure(t, bodySize), 0, fonts.Regular.Measure(" ", bodySize), textWidth) ?? [];
        using var soft2 = Png.Fill(Palette.InkSoft);
        float baseline = 1450;
        foreach (var line in lines)
        {
            // The line is joined again and measured as one string, so it is centred by the width
            // that is really drawn and not by the positions from Wrap.
            var text = string.Join(' ', line.Items.Select(it => it.Token.Text));
            float w = fonts.Regular.Measure(text, bodySize);
            fonts.Regular.Draw(canvas, text, textLeft + (textWidth - w) / 2, baseline, bodySize, soft2);
            // Lines are 63 pixels apart: the fifth baseline is at 1702, and a sixth at 1765 would
            // run into the dots at 1760.
            baseline += bodySize * 1.5f;
        }

        // Page dots.
        float dotsY = 1760, dotGap = 44;
        // This is the centre of the first dot. With five pages it is 540 - 4 * 44 / 2 = 452, and
        // the last centre is at 628.
        float dotsX = Width / 2f - (count - 1) * dotGap / 2;
        for (int i = 0; i < count; i++)
        {
            using var dot = Png.Fill(i == index ? Palette.Accent : SKColor.Parse("#C9D0DD"));
            // The current page gets a pill reaching 22 pixels to each side of its centre. The next
            // circle begins 44 - 11 = 33 pixels away, so a gap of 11 remains.
            if (i == index)
                canvas.DrawRoundRect(SKRect.Create(dotsX + i * dotGap - 22, dotsY - 11, 44, 22), 11, 11, dot);
            else
                canvas.DrawCircle(dotsX + i * dotGap, dotsY, 11, dot);
        }
    }

    /// <summary>
    /// Returns the size unchanged when the text fits, and otherwise scales it down in proportion,
    /// never up: a title 1000 wide at 72 gets 72 * 860 / 1000 = 61.92. Empty text measures 0 and
    /// takes the first branch, so there is no division by zero.
    /// </summary>
    private static float FitWidth(TextShaper shaper, string text, float size, float width)
    {
        float w = shaper.Measure(text, size);
        return w <= width ? size : size * width / w;
    }
}
