using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Kivora.ArtTools;

/// <summary>Shapes text with HarfBuzz for one typeface and draws it as glyph runs.</summary>
public sealed class TextShaper : IDisposable
{
    private readonly SKShaper _shaper;

    public TextShaper(SKTypeface typeface)
    {
        Typeface = typeface;
        _shaper = new SKShaper(typeface);
    }

    public SKTypeface Typeface { get; }

    public SKFont Font(float size)
    {
        return new SKFont(Typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };
    }

    /// <summary>Advance width of the shaped text.</summary>
    public float Measure(string text, float size)
    {
        if (text.Length == 0)
            return 0;
        using var font = Font(size);
        var result = _shaper.Shape(text, font);
        return result.Width;
    }

    /// <summary>Ascent (positive, above the baseline) and descent (positive, below) of the face at this size.</summary>
    public (float Ascent, float Descent) Metrics(float size)
    {
        using var font = Font(size);
        var m = font.Metrics;
        return (-m.Ascent, m.Descent);
    }

    /// <summary>Draws the text with its baseline starting at (x, y); returns the advance width.</summary>
    public float Draw(SKCanvas canvas, string text, float x, float y, float size, SKPaint paint)
    {
        if (text.Length == 0)
            return 0;
        using var font = Font(size);
        var result = _shaper.Shape(text, font);
        using var builder = new SKTextBlobBuilder();
        var run = builder.AllocatePositionedRun(font, result.Codepoints.Length);
        var glyphs = run.Glyphs;
        var positions = run.Positions;
        for (int i = 0; i < result.Codepoints.Length; i++)
        {
            glyphs[i] = (ushort)result.Codepoints[i];
            positions[i] = result.Points[i];
        }
        using var blob = builder.Build();
        if (blob != null)
            canvas.DrawText(blob, x, y, paint);
        return result.Width;
    }

    public void Dispose()
    {
        _shaper.Dispose();
        Typeface.Dispose();
    }
}
