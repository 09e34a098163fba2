/*
 * Draws a contact sheet: a grid in which each readable file appears twice, on the light sheet
 * ground and below that on a blue square, with its name between. Places follow the index in the
 * list, left to right and then downwards.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>Lays pictures out on one sheet, on light and blue grounds, to review them at a glance.</summary>
public static class Preview
{
    public static void Sheet(string output, IReadOnlyList<string> files, FontSet fonts, int cell, Report report)
    {
        // Aims at 1600 pixels across but keeps at least one column: a cell of 160 gives 1600 / 176
        // = 9 columns, and ten files then need (10 + 8) / 9 = 2 rows.
        int cols = Math.Max(1, Math.Min(files.Count, 1600 / (cell + 16)));
        int rows = (files.Count + cols - 1) / cols;
        int w = cols * (cell + 16) + 16, h = rows * (cell + 40) * 2 + 16;
        using var surface = Png.Surface(w, h);
        var canvas = surface.Canvas;
        canvas.Clear(SKColor.Parse("#D9DDE5"));
        using var blue = Png.Fill(Palette.Accent);
        using var label = Png.Fill(Palette.Ink);
        using var sampling = new SKPaint();
        for (int i = 0; i < files.Count; i++)
        {
            using var image = SKImage.FromEncodedData(files[i]);
            if (image == null)
                continue;
            float x = 16 + i % cols * (cell + 16);
            float y = 16 + i / cols * (cell + 40) * 2;
            // The cap of 1 keeps small images from being enlarged; 320x160 in a cell of 160 is
            // halved to 160x80.
            float scale = Math.Min(1f, Math.Min((float)cell / image.Width, (float)cell / image.Height));
            var dest = SKRect.Create(x, y, image.Width * scale, image.Height * scale);
            canvas.DrawImage(image, dest, new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
            var under = SKRect.Create(x, y + cell + 40, cell, cell);
            canvas.DrawRect(under, blue);
            canvas.DrawImage(image, SKRect.Create(x, y + cell + 40, dest.Width, dest.Height), new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
            var name = Path.GetFileNameWithoutExtension(files[i]);
            fonts.Regular.Draw(canvas, name, x, y + cell + 26, 18, label);
        }
        Png.Save(surface, output, report);
    }
}
