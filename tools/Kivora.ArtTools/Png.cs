/*
 * Gives the drawing code its surfaces and paints, and puts finished surfaces on disk. Callers own
 * and dispose what Surface, Fill and Stroke return; Save only takes a snapshot of the surface it
 * is given.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>Creates drawing surfaces and writes them as PNG files.</summary>
public static class Png
{
    public static SKSurface Surface(int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        return SKSurface.Create(info) ?? throw new ArtException($"cannot create a {width}x{height} surface");
    }

    /// <summary>Writes the surface as PNG; an unchanged file is left alone so regenerating keeps the tree clean.</summary>
    public static void Save(SKSurface surface, string path, Report report)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var bytes = data.ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Compares encoded bytes, not pixels. Either way the file counts once in the report, so
        // the total includes pictures that were already up to date.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            report.Wrote(path);
            return;
        }
        File.WriteAllBytes(path, bytes);
        report.Wrote(path);
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width beyond each end of a line, so drawing code must leave that
    /// much room.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };
}
