using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>Renders emoji sequences from the colour emoji font and places them, trimmed to their ink, into boxes.</summary>
public sealed class EmojiArt : IDisposable
{
    // The colour font's bitmaps are made for this size; rendering at it avoids a second resampling.
    private const float StrikeSize = 109f;
    private readonly TextShaper? _emoji;
    private readonly Dictionary<string, SKImage> _cache = new(StringComparer.Ordinal);

    public EmojiArt(FontSet fonts) => _emoji = fonts.Emoji;

    private TextShaper Shaper => _emoji ?? throw new ArtException("no colour emoji font: apt-get install fonts-noto-color-emoji");

    /// <summary>
    /// Reads an emoji cell: either the emoji themselves, or code points written as "U+1F34E U+200D ...".
    /// Returns null when the cell is not an emoji sequence.
    /// </summary>
    public static string? ParseSequence(string cell)
    {
        var text = cell.Trim();
        if (text.Length == 0)
            return null;
        if (text.StartsWith("U+", StringComparison.OrdinalIgnoreCase))
        {
            var sb = new StringBuilder();
            foreach (var part in text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries))
            {
                if (!part.StartsWith("U+", StringComparison.OrdinalIgnoreCase)
                    || !int.TryParse(part.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int cp)
                    || cp < 0 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF))
                    return null;
                sb.Append(char.ConvertFromUtf32(cp));
            }
            return sb.ToString();
        }
        return text;
    }

    /// <summary>Whether every visible code point of the text has a glyph in the emoji font.</summary>
    public bool Covers(string sequence)
    {
        foreach (var rune in sequence.EnumerateRunes())
        {
            int cp = rune.Value;
            // Joiners, variation selectors and tag characters are consumed by shaping.
            if (cp == 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F) || (cp >= 0xE0020 && cp <= 0xE007F) || cp == 0x20E3)
                continue;
            if (cp >= 0x1F3FB && cp <= 0x1F3FF)
                continue;
            if (Shaper.Typeface.GetGlyph(cp) == 0)
                return false;
        }
        return sequence.Length > 0;
    }

    /// <summary>The sequence rendered at the font's native size, cropped to its visible pixels.</summary>
    public SKImage Render(string sequence)
    {
        if (_cache.TryGetValue(sequence, out var cached))
            return cached;
        float width = Math.Max(Shaper.Measure(sequence, StrikeSize), 1);
        int w = (int)Math.Ceiling(width) + 64;
        int h = (int)(StrikeSize * 1.6f);
        using var surface = Png.Surface(w, h);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true };
        Shaper.Draw(canvas, sequence, 32, StrikeSize * 1.15f, StrikeSize, paint);
        using var full = surface.Snapshot();
        var ink = InkBounds(full);
        if (ink.IsEmpty)
            throw new ArtException($"emoji '{sequence}' renders nothing");
        var image = full.Subset(ink) ?? throw new ArtException($"cannot crop emoji '{sequence}'");
        _cache[sequence] = image;
        return image;
    }

    /// <summary>
    /// Draws the emoji as large as fits into the box. Two, three or four separate emoji are grouped
    /// (overlapping on a diagonal, in a triangle, or two by two) so that each stays large enough to read.
    /// </summary>
    public void DrawFit(SKCanvas canvas, string sequence, SKRect box)
    {
        var parts = Graphemes(sequence);
        if (parts.Count == 2)
        {
            float s2 = box.Width * 0.64f;
            DrawOne(canvas, parts[0], SKRect.Create(box.Left, box.Top, s2, s2));
            DrawOne(canvas, parts[1], SKRect.Create(box.Right - s2, box.Bottom - s2, s2, s2));
            return;
        }
        if (parts.Count == 3)
        {
            float s3 = box.Width * 0.54f;
            DrawOne(canvas, parts[0], SKRect.Create(box.MidX - s3 / 2, box.Top, s3, s3));
            DrawOne(canvas, parts[1], SKRect.Create(box.Left, box.Bottom - s3, s3, s3));
            DrawOne(canvas, parts[2], SKRect.Create(box.Right - s3, box.Bottom - s3, s3, s3));
            return;
        }
        if (parts.Count == 4)
        {
            float s4 = box.Width * 0.5f;
            for (int i = 0; i < 4; i++)
                DrawOne(canvas, parts[i], SKRect.Create(box.Left + i % 2 * s4, box.Top + i / 2 * s4, s4, s4).Inset(4));
            return;
        }
        DrawOne(canvas, sequence, box);
    }

    /// <summary>The user-perceived characters of the sequence (a ZWJ sequence or a flag counts as one).</summary>
    public static List<string> Graphemes(string sequence)
    {
        var parts = new List<string>();
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(sequence);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            if (!string.IsNullOrWhiteSpace(element))
                parts.Add(element);
        }
        return parts;
    }

    private void DrawOne(SKCanvas canvas, string sequence, SKRect box)
    {
        var image = Render(sequence);
        float scale = Math.Min(box.Width / image.Width, box.Height / image.Height);
        float dw = image.Width * scale, dh = image.Height * scale;
        var dest = SKRect.Create(box.MidX - dw / 2, box.MidY - dh / 2, dw, dh);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
    }

    private static SKRectI InkBounds(SKImage image)
    {
        using var bitmap = SKBitmap.FromImage(image);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha <= 8)
                    continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        return maxX < 0 ? SKRectI.Empty : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }

    public void Dispose()
    {
        foreach (var image in _cache.Values)
            image.Dispose();
        _cache.Clear();
    }
}

internal static class RectExtensions
{
    public static SKRect Inset(this SKRect rect, float by) => new(rect.Left + by, rect.Top + by, rect.Right - by, rect.Bottom - by);
}
