/*
 * Draws four transparent square pictures and saves them as PNG files in the Prefabs folder.
 * Generate pairs each file name with a drawing method, and the private Save supplies the surface,
 * runs the method and writes the result. Each mark is stroked twice along the same shape, a wide
 * white halo first and the coloured line on top.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>The four quiz marks: the learner's choice, right, wrong, and the correct option of a missed question.</summary>
public static class QuizMarks
{
    /// <summary>
    /// The drawing methods use fixed coordinates for this size, so changing it alone moves the
    /// marks off centre instead of scaling them.
    /// </summary>
    public const int Size = 160;

    public static void Generate(RepoPaths paths, Report report)
    {
        Save(paths, "blue check", c => Tick(c, Palette.Accent), report);
        Save(paths, "red check", c => Tick(c, Palette.Red), report);
        Save(paths, "o sign", Circle, report);
        Save(paths, "x sign", Cross, report);
    }

    private static void Save(RepoPaths paths, string name, Action<SKCanvas> draw, Report report)
    {
        using var surface = Png.Surface(Size, Size);
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        Png.Save(surface, Path.Combine(paths.Prefabs, name + ".png"), report);
    }

    private static void Tick(SKCanvas canvas, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(34, 86);
        path.LineTo(66, 116);
        path.LineTo(128, 46);
        // A white halo keeps the tick readable where it overlaps option text.
        using var halo = Png.Stroke(SKColors.White.WithAlpha(230), 36);
        // The halo must come first or it would cover the ink. At 36 against 22 it shows 7 pixels
        // on each side.
        canvas.DrawPath(path, halo);
        using var ink = Png.Stroke(color, 22);
        canvas.DrawPath(path, ink);
    }

    private static void Circle(SKCanvas canvas)
    {
        using var halo = Png.Stroke(SKColors.White.WithAlpha(230), 30);
        // The halo reaches 60 + 15 = 75 from the centre, 5 short of the edge.
        canvas.DrawCircle(80, 80, 60, halo);
        using var ink = Png.Stroke(Palette.Accent, 18);
        canvas.DrawCircle(80, 80, 60, ink);
    }

    private static void Cross(SKCanvas canvas)
    {
        using var path = new SKPath();
        path.MoveTo(36, 36);
        path.LineTo(124, 124);
        // The second MoveTo starts a separate arm in the same path, so both halos are down before
        // any ink and neither covers the other arm.
        path.MoveTo(124, 36);
        path.LineTo(36, 124);
        using var halo = Png.Stroke(SKColors.White.WithAlpha(230), 32);
        canvas.DrawPath(path, halo);
        using var ink = Png.Stroke(Palette.Red, 20);
        canvas.DrawPath(path, ink);
    }
}
