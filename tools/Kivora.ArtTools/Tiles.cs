/*
 * Sends a picture by its kind to the code that draws emoji, symbols, icons or lettering. Supports
 * is the check to make beforehand: it reports glyphs missing from the fonts, which Draw does not
 * look for. The fonts and emoji art come from the caller, and this class does not dispose them.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>Draws one picture (emoji, symbol, icon or lettering) into a box.</summary>
public sealed class PictureDrawer(FontSet fonts, EmojiArt emoji)
{
    public void Draw(SKCanvas canvas, Picture picture, SKRect box)
    {
        switch (picture.Kind)
        {
            case PictureKind.Emoji:
                emoji.DrawFit(canvas, picture.Value, box);
                break;
            case PictureKind.Symbol:
                Symbols.Draw(canvas, picture.Value, box);
                break;
            case PictureKind.Icon:
                Glyphs.Draw(canvas, picture.Value, box, Palette.Accent, fonts);
                break;
            case PictureKind.Text:
                Lettering(canvas, picture.Value, box);
                break;
        }
    }

    /// <summary>Bold accent lettering as large as fits the box.</summary>
    private void Lettering(SKCanvas canvas, string text, SKRect box)
    {
        // The height sets the size first; text that is then too wide shrinks by the ratio of the
        // widths. In a 100 by 100 box the size starts at 80, and text measuring 160 there ends at
        // 80 * 100 / 160 = 50.
        float size = box.Height * 0.8f;
        float width = fonts.Bold.Measure(text, size);
        if (width > box.Width)
            size *= box.Width / width;
        using var ink = Png.Fill(Palette.Accent);
        Glyphs.DrawCentred(canvas, fonts.Bold, text, new SKPoint(box.MidX, box.MidY), size, ink);
    }

    public bool Supports(Picture picture, out string? problem)
    {
        problem = null;
        if (picture.Kind == PictureKind.Emoji && !emoji.Covers(picture.Value))
        {
            problem = $"the emoji font has no glyph for '{picture.Value}'";
            return false;
        }
        if (picture.Kind == PictureKind.Text)
        {
            // Runes keep a surrogate pair together as one code point. Glyph 0 is what a face
            // returns for a character it lacks.
            foreach (var rune in picture.Value.EnumerateRunes())
            {
                if (fonts.Bold.Typeface.GetGlyph(rune.Value) == 0)
                {
                    problem = $"the Korean font has no glyph for '{rune}'";
                    return false;
                }
            }
        }
        // Symbols and icons pass unchecked here, as Picture.Parse already refuses unknown names.
        return true;
    }
}
