/*
 * Holds the icon shapes as drawing code, so that they can be rendered at any size and in any
 * colour. Draw maps the 24-unit grid onto the target box, prepares one stroke and one fill paint,
 * and picks the shape by name; the private methods then work purely in grid units. Lines and Poly
 * carry the straight strokes, and curved outlines build their own paths. Names is the public list
 * of icons, which Checker also uses to work out the packaged files it expects.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>
/// The app's line icons, drawn on a 24-unit grid with round caps and joins so that every icon
/// shares one stroke weight and corner feel.
/// </summary>
public static class Glyphs
{
    public const float Grid = 24f;
    /// <summary>
    /// In grid units, so it grows with the box: on a 96-pixel box the scale is 4 and the stroke
    /// becomes 8 pixels wide.
    /// </summary>
    private const float Weight = 2f;

    /// <summary>
    /// A name added here needs a case in Draw, which otherwise throws, and a packaged picture for
    /// each UiSprites variant, which Checker otherwise reports as missing.
    /// </summary>
    public static readonly string[] Names =
    [
        "translate", "learn", "dictionary", "wordbook", "covid",
        "menu", "back", "close", "globe", "microphone", "mic", "camera", "gallery",
        "search", "plus", "triangle", "trash", "check", "home", "info",
    ];

    /// <summary>
    /// The comparison is case-sensitive: "menu" is found, "Menu" is not.
    /// </summary>
    public static bool Exists(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>Draws the named icon filling the square box in the given colour.</summary>
    public static void Draw(SKCanvas canvas, string name, SKRect box, SKColor color, FontSet fonts)
    {
        canvas.Save();
        // Move before scale, so that the box offset stays in canvas units. With a 96-pixel box at
        // (10, 10), grid point (12, 12) lands on 10 + 12 × 4 = 58 both ways.
        canvas.Translate(box.Left, box.Top);
        canvas.Scale(box.Width / Grid, box.Height / Grid);
        using var stroke = Png.Stroke(color, Weight);
        using var fill = Png.Fill(color);
        switch (name)
        {
            case "translate": Translate(canvas, stroke, fill, color, fonts); break;
            case "learn": Learn(canvas, stroke); break;
            case "dictionary": Dictionary(canvas, stroke); break;
            case "wordbook": Wordbook(canvas, stroke, fill); break;
            case "covid": Covid(canvas, stroke, fill); break;
            case "menu": Lines(canvas, stroke, (4, 6, 20, 6), (4, 12, 20, 12), (4, 18, 20, 18)); break;
            case "back": Poly(canvas, stroke, false, (15, 5), (8, 12), (15, 19)); break;
            case "close": Lines(canvas, stroke, (6, 6, 18, 18), (18, 6, 6, 18)); break;
            case "globe": Globe(canvas, stroke); break;
            // Two names share one drawing, and both count as icons in Names.
            case "microphone" or "mic": Microphone(canvas, stroke); break;
            case "camera": Camera(canvas, stroke); break;
            case "gallery": Gallery(canvas, stroke, fill); break;
            case "search":
                canvas.DrawCircle(10.5f, 10.5f, 6.5f, stroke);
                // The handle starts about 6.9 units from the lens centre, inside the ring's stroke
                // band of 5.5 to 7.5, so the two join without a gap.
                Lines(canvas, stroke, (15.4f, 15.4f, 20, 20));
                break;
            case "plus": Lines(canvas, stroke, (12, 5, 12, 19), (5, 12, 19, 12)); break;
            case "triangle": Triangle(canvas, color); break;
            case "trash": Trash(canvas, stroke); break;
            case "check": Poly(canvas, stroke, false, (5, 12.5f), (10, 17), (19, 7)); break;
            case "home": Home(canvas, stroke); break;
            case "info": Info(canvas, stroke, fill); break;
            default: throw new ArtException($"no icon named '{name}'");
        }
        canvas.Restore();
    }

    private static void Lines(SKCanvas canvas, SKPaint paint, params (float X0, float Y0, float X1, float Y1)[] lines)
    {
        foreach (var (x0, y0, x1, y1) in lines)
            canvas.DrawLine(x0, y0, x1, y1, paint);
    }

    /// <summary>
    /// Needs at least one point. With close set, the last point is joined to the first as a corner;
    /// otherwise both ends keep their caps.
    /// </summary>
    private static void Poly(SKCanvas canvas, SKPaint paint, bool close, params (float X, float Y)[] points)
    {
        using var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++)
            path.LineTo(points[i].X, points[i].Y);
        if (close)
            path.Close();
        canvas.DrawPath(path, paint);
    }

    private static void Translate(SKCanvas canvas, SKPaint stroke, SKPaint fill, SKColor color, FontSet fonts)
    {
        // Two overlapping cards: Korean on the outlined one, Latin cut out of the filled one.
        // Drawn in a layer so the cut-outs do not erase whatever lies under the icon.
        var front = new SKRect(11.5f, 11.5f, 22, 22);
        canvas.SaveLayer();
        canvas.DrawRoundRect(new SKRect(2, 2.5f, 13.5f, 13.5f), 2.5f, 2.5f, stroke);
        using var ink = Png.Fill(color);
        DrawCentred(canvas, fonts.Bold, "가", new SKPoint(7.4f, 7.7f), 6.4f, ink);
        using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        // SKRect is a struct, so this is a copy and Inflate leaves front unchanged. The gap spans
        // 9.9 to 23.6 and erases the outlined card's corner, which reaches 13.5, leaving a clear
        // rim around the front card. It must come after the back card and before the front one.
        var gap = front;
        gap.Inflate(1.6f, 1.6f);
        canvas.DrawRoundRect(gap, 4, 4, clear);
        canvas.DrawRoundRect(front, 2.5f, 2.5f, fill);
        // Drawn with the Clear blend, the letter becomes a hole in the filled card; its centre
        // 16.75 is the middle of 11.5 and 22.
        DrawCentred(canvas, fonts.Bold, "A", new SKPoint(16.75f, 16.75f), 7.2f, clear);
        canvas.Restore();
    }

    /// <summary>Draws text centred on a point, using the glyphs' own ink bounds.</summary>
    public static void DrawCentred(SKCanvas canvas, TextShaper shaper, string text, SKPoint centre, float size, SKPaint paint)
    {
        using var font = shaper.Font(size);
        var width = shaper.Measure(text, size);
        font.MeasureText(text, out var bounds);
        // Horizontally the shaper's measured width is centred; only the vertical position uses ink
        // bounds. Those are relative to the baseline with y pointing down: a top of -8 and a
        // bottom of 0 put the baseline 4 below the centre.
        float x = centre.X - width / 2;
        float y = centre.Y - (bounds.Top + bounds.Bottom) / 2;
        shaper.Draw(canvas, text, x, y, size, paint);
    }

    private static void Learn(SKCanvas canvas, SKPaint stroke)
    {
        Poly(canvas, stroke, true, (12, 4.5f), (22, 9.5f), (12, 14.5f), (2, 9.5f));
        using var body = new SKPath();
        // The cap's lower edge passes x = 6 at y = 11.5, so starting at 11.8 tucks the open top of
        // this shape under the cap's stroke.
        body.MoveTo(6, 11.8f);
        body.LineTo(6, 16);
        body.CubicTo(6, 19.5f, 18, 19.5f, 18, 16);
        body.LineTo(18, 11.8f);
        canvas.DrawPath(body, stroke);
        Lines(canvas, stroke, (22, 9.5f, 22, 15.5f));
    }

    private static void Dictionary(SKCanvas canvas, SKPaint stroke)
    {
        using var book = new SKPath();
        book.MoveTo(12, 6.5f);
        // The two pages mirror each other about x = 12, so a change to an x value on one side
        // needs 24 minus that value on the other, text lines included.
        book.CubicTo(9.5f, 4.8f, 5.5f, 4.5f, 2.5f, 5.2f);
        book.LineTo(2.5f, 18.8f);
        book.CubicTo(5.5f, 18.1f, 9.5f, 18.4f, 12, 20);
        book.CubicTo(14.5f, 18.4f, 18.5f, 18.1f, 21.5f, 18.8f);
        book.LineTo(21.5f, 5.2f);
        book.CubicTo(18.5f, 4.5f, 14.5f, 4.8f, 12, 6.5f);
        book.Close();
        canvas.DrawPath(book, stroke);
        Lines(canvas, stroke, (12, 6.5f, 12, 19.5f));
        using var thin = Png.Stroke(stroke.Color, 1.5f);
        Lines(canvas, thin, (5.5f, 9, 9, 9.4f), (5.5f, 12.3f, 9, 12.7f), (15, 9.4f, 18.5f, 9), (15, 12.7f, 18.5f, 12.3f));
    }

    private static void Wordbook(SKCanvas canvas, SKPaint stroke, SKPaint fill)
    {
        canvas.DrawRoundRect(new SKRect(5.5f, 3, 19.5f, 21), 2.5f, 2.5f, stroke);
        // The binding marks run from 3.5 to 7 and so cross the cover's left edge at 5.5.
        Lines(canvas, stroke, (3.5f, 7.5f, 7, 7.5f), (3.5f, 12, 7, 12), (3.5f, 16.5f, 7, 16.5f));
        using var ribbon = new SKPath();
        ribbon.MoveTo(12.5f, 3);
        ribbon.LineTo(12.5f, 10.5f);
        // The notch sits at 14.75, midway between the ribbon's sides at 12.5 and 17.
        ribbon.LineTo(14.75f, 8.8f);
        ribbon.LineTo(17, 10.5f);
        ribbon.LineTo(17, 3);
        ribbon.Close();
        canvas.DrawPath(ribbon, fill);
        using var thin = Png.Stroke(stroke.Color, 1.5f);
        Lines(canvas, thin, (10, 14.5f, 16.5f, 14.5f), (10, 17.5f, 14.5f, 17.5f));
    }

    private static void Covid(SKCanvas canvas, SKPaint stroke, SKPaint fill)
    {
        canvas.DrawCircle(12, 12, 5.2f, stroke);
        for (int i = 0; i < 8; i++)
        {
            // Eight spikes 45 degrees apart, turned by 22.5 so that none points straight along an
            // axis. The outermost knob then reaches x = 12 + 8.5 + 1.7 = 22.2, inside the grid.
            double a = Math.PI / 4 * i + Math.PI / 8;
            float cx = (float)Math.Cos(a), cy = (float)Math.Sin(a);
            canvas.DrawLine(12 + cx * 5.2f, 12 + cy * 5.2f, 12 + cx * 8.2f, 12 + cy * 8.2f, stroke);
            canvas.DrawCircle(12 + cx * 9.2f, 12 + cy * 9.2f, 1.7f, fill);
        }
        canvas.DrawCircle(10.3f, 11, 1.1f, fill);
        canvas.DrawCircle(13.6f, 13.4f, 0.9f, fill);
    }

    private static void Globe(SKCanvas canvas, SKPaint stroke)
    {
        canvas.DrawCircle(12, 12, 9, stroke);
        // The meridian shares the circle's top and bottom, y = 3 and 21, so the outlines meet at
        // the poles.
        canvas.DrawOval(new SKRect(7.5f, 3, 16.5f, 21), stroke);
        Lines(canvas, stroke, (3, 12, 21, 12));
    }

    private static void Microphone(SKCanvas canvas, SKPaint stroke)
    {
        canvas.DrawRoundRect(new SKRect(9, 2.5f, 15, 14), 3, 3, stroke);
        using var arc = new SKPath();
        // Angles run clockwise from the right, so 0 to 180 traces the lower half of the oval. Its
        // lowest point is (12, 18), where the stand begins.
        arc.AddArc(new SKRect(5.5f, 5, 18.5f, 18), 0, 180);
        canvas.DrawPath(arc, stroke);
        Lines(canvas, stroke, (12, 18, 12, 21), (8.5f, 21, 15.5f, 21));
    }

    private static void Camera(SKCanvas canvas, SKPaint stroke)
    {
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(2.5f, 7, 21.5f, 19.5f), 2.5f, 2.5f);
        canvas.DrawPath(body, stroke);
        // Left open because its ends rest on the body's top edge at y = 7.
        Poly(canvas, stroke, false, (8, 7), (9.5f, 4.5f), (14.5f, 4.5f), (16, 7));
        canvas.DrawCircle(12, 13.2f, 3.6f, stroke);
    }

    private static void Gallery(SKCanvas canvas, SKPaint stroke, SKPaint fill)
    {
        canvas.DrawRoundRect(new SKRect(2.5f, 4, 21.5f, 20), 2.5f, 2.5f, stroke);
        // The ends stop one unit inside the frame's sides, just enough for the stroke's round caps
        // to reach the frame line.
        Poly(canvas, stroke, false, (3.5f, 17.5f), (9, 11.5f), (13, 15.5f), (15.5f, 13), (20.5f, 18));
        canvas.DrawCircle(16, 8.7f, 1.8f, fill);
    }

    private static void Triangle(SKCanvas canvas, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(6, 9);
        path.LineTo(18, 9);
        path.LineTo(12, 16);
        path.Close();
        using var fill = Png.Fill(color);
        // Stroking the filled outline adds one unit all round, which rounds the corners that a
        // plain fill would leave sharp.
        using var round = Png.Stroke(color, 2f);
        canvas.DrawPath(path, fill);
        canvas.DrawPath(path, round);
    }

    private static void Trash(SKCanvas canvas, SKPaint stroke)
    {
        Lines(canvas, stroke, (3.5f, 6.5f, 20.5f, 6.5f));
        Poly(canvas, stroke, false, (9, 6.5f), (9.5f, 3.5f), (14.5f, 3.5f), (15, 6.5f));
        // The bin narrows from 12.4 units at the lid to 10 at the base and stays open on top,
        // where the lid line closes it.
        Poly(canvas, stroke, false, (5.8f, 6.5f), (7, 20.5f), (17, 20.5f), (18.2f, 6.5f));
        Lines(canvas, stroke, (10, 10.5f, 10.3f, 16.5f), (14, 10.5f, 13.7f, 16.5f));
    }

    private static void Home(SKCanvas canvas, SKPaint stroke)
    {
        // The roof overhangs the walls so the shape still reads as a house at small sizes.
        Poly(canvas, stroke, false, (2.5f, 11), (12, 3), (21.5f, 11));
        // At x = 5 the roof line is at about y = 8.9, so walls starting at 9 meet it; moving the
        // roof means moving these ends too.
        Poly(canvas, stroke, false, (5, 9), (5, 20.5f), (19, 20.5f), (19, 9));
        Poly(canvas, stroke, false, (9.5f, 20.5f), (9.5f, 14.5f), (14.5f, 14.5f), (14.5f, 20.5f));
    }

    private static void Info(SKCanvas canvas, SKPaint stroke, SKPaint fill)
    {
        canvas.DrawCircle(12, 12, 9, stroke);
        canvas.DrawCircle(12, 7.8f, 1.3f, fill);
        // The dot ends at y = 9.1 and the stem's round cap begins at 10, which keeps a visible gap
        // between them.
        Lines(canvas, stroke, (12, 11, 12, 16.8f));
    }
}
