/*
 * Draws a named scene into a rectangle. Picture.Parse checks names with Exists, and Draw maps a
 * 100-unit square onto the target box and then builds the scene from small helpers that work in
 * those units. Within a scene, later calls paint over earlier ones, so their order decides what
 * seems to be in front. The ground height is repeated as a plain number in the scenes and in some
 * helpers, and these must agree for things to stand on the line.
 */
using SkiaSharp;

namespace Kivora.ArtTools;

/// <summary>
/// Small drawn scenes for words no emoji shows well, mostly places relative to a thing
/// (above, inside, between ...): a white box is the thing, the blue ball is what is placed.
/// Drawn on a 100-unit square.
/// </summary>
public static class Symbols
{
    /// <summary>
    /// Must match the cases in Draw: a name listed only here passes Parse and then throws when
    /// drawn, and one present only in Draw is refused by Parse.
    /// </summary>
    public static readonly string[] Names =
    [
        "above", "below", "front", "behind", "inside", "outside", "between", "beside",
        "left", "right", "across", "near", "far", "here", "there", "yonder", "middle", "close",
        "tall", "short", "slim", "fat",
    ];

    public static bool Exists(string name) => Array.IndexOf(Names, name) >= 0;

    public static void Draw(SKCanvas canvas, string name, SKRect box)
    {
        canvas.Save();
        canvas.Translate(box.Left, box.Top);
        // Scales strokes along with shapes, so a box of 200 doubles a 3-unit line to 6. A box that
        // is not square stretches the scene.
        canvas.Scale(box.Width / 100f, box.Height / 100f);
        switch (name)
        {
            // The ball ends at 36 + 12 = 48 and the box starts at 55, which leaves a visible gap
            // of 7.
            case "above": Thing(canvas, 30, 55, 40, 32); Ball(canvas, 50, 36); Ground(canvas, 87); break;
            case "below": Table(canvas); Ball(canvas, 50, 74); Ground(canvas, 87); break;
            // Here the ball is drawn after the box and covers part of it; "behind" reverses the
            // order so that the box hides part of the ball.
            case "front": Thing(canvas, 28, 30, 44, 50); Ball(canvas, 50, 70, 14); Ground(canvas, 84); break;
            case "behind": Ball(canvas, 64, 34, 14); Thing(canvas, 22, 36, 44, 48); Ground(canvas, 84); break;
            case "inside": Container(canvas); Ball(canvas, 50, 70, 12); break;
            case "outside": Container(canvas, 10, 62); Ball(canvas, 82, 74, 11); Ground(canvas, 86); break;
            case "between": Thing(canvas, 8, 46, 26, 40); Thing(canvas, 66, 46, 26, 40); Ball(canvas, 50, 74, 12); Ground(canvas, 86); break;
            case "beside": Thing(canvas, 18, 40, 36, 46); Ball(canvas, 72, 72, 13); Ground(canvas, 86); break;
            // The arrow starts at 46 and runs 34 units left to 12, above the ball; "right" is the
            // mirror image.
            case "left": Thing(canvas, 52, 40, 36, 46); Ball(canvas, 26, 72, 12); Arrow(canvas, 46, 26, -1); Ground(canvas, 86); break;
            case "right": Thing(canvas, 12, 40, 36, 46); Ball(canvas, 74, 72, 12); Arrow(canvas, 54, 26, 1); Ground(canvas, 86); break;
            case "across": Across(canvas); break;
            case "near": Vicinity(canvas); Thing(canvas, 36, 36, 28, 28); Ball(canvas, 70, 70, 9); break;
            case "far": Thing(canvas, 8, 52, 26, 34); Ball(canvas, 86, 78, 8); Distance(canvas, 21, 86, 30); Ground(canvas, 86); break;
            // Here / there / over there: the dark figure is the speaker, the grey one the listener.
            case "here": Pointer(canvas, 42, 13, speaker: 18, listener: null); break;
            case "there": Pointer(canvas, 70, 11, speaker: 14, listener: 86); break;
            case "yonder": Pointer(canvas, 84, 8, speaker: 12, listener: 28); break;
            // The arrows point at each other, with tips at 40 and 60. The balls span 25 to 51 and
            // 50 to 76, so they just touch.
            case "close": Arrow(canvas, 6, 40, 1); Arrow(canvas, 94, 40, -1); Ball(canvas, 38, 72, 13, Palette.Grey); Ball(canvas, 63, 72, 13); Ground(canvas, 86); break;
            case "middle": Ball(canvas, 20, 74, 9, Palette.Grey); Ball(canvas, 50, 70, 14); Ball(canvas, 80, 74, 9, Palette.Grey); Ground(canvas, 86); break;
            // Body types: the blue figure is the word, the grey one the usual figure beside it.
            case "tall": Person(canvas, 30, 56, 24, Palette.Grey); Person(canvas, 68, 90, 24, Palette.Accent); Ground(canvas, 92); break;
            case "short": Person(canvas, 30, 74, 24, Palette.Grey); Person(canvas, 68, 42, 24, Palette.Accent); Ground(canvas, 92); break;
            case "slim": Person(canvas, 30, 70, 34, Palette.Grey); Person(canvas, 72, 70, 16, Palette.Accent); Ground(canvas, 92); break;
            case "fat": Person(canvas, 24, 70, 18, Palette.Grey); Person(canvas, 64, 70, 44, Palette.Accent); Ground(canvas, 92); break;
            default: throw new ArtException($"no drawn symbol '{name}'");
        }
        canvas.Restore();
    }

    private static void Thing(SKCanvas canvas, float x, float y, float w, float h)
    {
        // The fill goes first so that the inner half of the outline stays visible over it.
        var rect = SKRect.Create(x, y, w, h);
        using var fill = Png.Fill(Palette.White);
        using var edge = Png.Stroke(Palette.InkSoft, 3);
        canvas.DrawRoundRect(rect, 6, 6, fill);
        canvas.DrawRoundRect(rect, 6, 6, edge);
    }

    private static void Ball(SKCanvas canvas, float cx, float cy, float r = 12, SKColor? color = null)
    {
        // A colour cannot be a default parameter value because it is no compile-time constant, so
        // null stands for the accent blue.
        using var fill = Png.Fill(color ?? Palette.Accent);
        canvas.DrawCircle(cx, cy, r, fill);
        using var shine = Png.Fill(SKColors.White.WithAlpha(150));
        // The highlight is placed and sized by the radius, so it keeps its look on balls of
        // different size.
        canvas.DrawCircle(cx - r * 0.35f, cy - r * 0.35f, r * 0.28f, shine);
    }

    /// <summary>A standing figure on the ground line at y = 92: a round head over a rounded body.</summary>
    private static void Person(SKCanvas canvas, float cx, float height, float width, SKColor color)
    {
        // Scenes with people must draw their ground at this same height.
        const float ground = 92;
        // The head is limited by the body's width, by 10, and by the height, so small or thin
        // figures keep their proportions: width 24 and height 42 give 42 * 0.15 + 2 = 8.3, width
        // 16 and height 70 give 8.
        float head = Math.Min(Math.Min(width * 0.5f, 10), height * 0.15f + 2);
        float bodyTop = ground - height + head * 2 + 2;
        using var fill = Png.Fill(color);
        canvas.DrawCircle(cx, ground - height + head, head, fill);
        // The ground line is 3 thick, so its upper edge is at 90.5, exactly where the body ends.
        var body = new SKRect(cx - width / 2, bodyTop, cx + width / 2, ground - 1.5f);
        // Corners stay at 9 on wide bodies; at width 16 the radius is 8, which rounds the ends
        // fully.
        float r = Math.Min(width / 2, 9);
        canvas.DrawRoundRect(body, r, r, fill);
    }

    private static void Ground(SKCanvas canvas, float y)
    {
        using var line = Png.Stroke(Palette.Grey, 3);
        canvas.DrawLine(8, y, 92, y, line);
    }

    private static void Table(SKCanvas canvas)
    {
        using var fill = Png.Fill(Palette.White);
        using var edge = Png.Stroke(Palette.InkSoft, 3);
        var top = SKRect.Create(14, 42, 72, 10);
        canvas.DrawRoundRect(top, 4, 4, fill);
        canvas.DrawRoundRect(top, 4, 4, edge);
        // The legs end at 87, the ground height used by "below", and the ball fits between them
        // under the top.
        canvas.DrawLine(22, 52, 22, 87, edge);
        canvas.DrawLine(78, 52, 78, 87, edge);
    }

    private static void Container(SKCanvas canvas, float l = 22, float r = 78)
    {
        using var edge = Png.Stroke(Palette.InkSoft, 4);
        using var path = new SKPath();
        // Runs down the left side, along the bottom with rounded corners, and up the right. The
        // path is not closed, which leaves the top open.
        path.MoveTo(l, 34);
        path.LineTo(l, 82);
        path.QuadTo(l, 86, l + 4, 86);
        path.LineTo(r - 4, 86);
        path.QuadTo(r, 86, r, 82);
        path.LineTo(r, 34);
        // Half transparent and drawn before the outline, so it tints the inside without hiding the
        // walls.
        using var back = Png.Fill(SKColors.White.WithAlpha(140));
        canvas.DrawRect(SKRect.Create(l, 34, r - l, 52), back);
        canvas.DrawPath(path, edge);
    }

    /// <summary>
    /// The point (x, y) is the tail, and dir must be 1 for right or -1 for left, since it
    /// multiplies the length and the head's offsets. From x = 46 with -1 the tip is at 12 and the
    /// barbs start at 21.
    /// </summary>
    private static void Arrow(SKCanvas canvas, float x, float y, int dir)
    {
        using var ink = Png.Stroke(Palette.Accent, 5);
        float len = 34 * dir;
        canvas.DrawLine(x, y, x + len, y, ink);
        using var head = new SKPath();
        head.MoveTo(x + len - 9 * dir, y - 9);
        head.LineTo(x + len, y);
        head.LineTo(x + len - 9 * dir, y + 9);
        canvas.DrawPath(head, ink);
    }

    private static void Distance(SKCanvas canvas, float x0, float x1, float y)
    {
        using var dash = Png.Stroke(Palette.Grey, 3);
        // The round caps add 1.5 at both ends of a dash, so 5 on and 5 off looks like 8 on and 2
        // off.
        dash.PathEffect = SKPathEffect.CreateDash([5, 5], 0);
        canvas.DrawLine(x0, y, x1, y, dash);
    }

    private static void Vicinity(SKCanvas canvas)
    {
        using var area = Png.Fill(Palette.Accent.WithAlpha(28));
        // A very faint fill inside a stronger dashed edge; it is drawn before the box and ball so
        // that they stay clear.
        canvas.DrawCircle(50, 50, 42, area);
        using var dash = Png.Stroke(Palette.Accent.WithAlpha(150), 3);
        dash.PathEffect = SKPathEffect.CreateDash([6, 6], 0);
        canvas.DrawCircle(50, 50, 42, dash);
    }

    private static void Across(SKCanvas canvas)
    {
        using var road = Png.Fill(Palette.Grey.WithAlpha(110));
        // The band covers y from 44 to 66. The box ends at 38 and the ball starts at 71, which
        // puts them on opposite sides.
        canvas.DrawRect(SKRect.Create(0, 44, 100, 22), road);
        using var lane = Png.Stroke(Palette.White, 3);
        lane.PathEffect = SKPathEffect.CreateDash([8, 6], 0);
        canvas.DrawLine(4, 55, 96, 55, lane);
        Thing(canvas, 14, 12, 30, 26);
        Ball(canvas, 70, 82, 11);
    }

    /// <summary>
    /// bx is the centre of the ball that marks the place and r its radius; speaker and listener are
    /// the x positions of the figures. A null listener draws the speaker alone.
    /// </summary>
    private static void Pointer(SKCanvas canvas, float bx, float r, float speaker, float? listener)
    {
        Ground(canvas, 86);
        Figure(canvas, speaker, Palette.InkSoft);
        if (listener is float l)
            Figure(canvas, l, Palette.Grey);
        // Only a distant place gets the dashed line: "here" is 42 - 18 = 24 away and has none,
        // "there" is 56 away and gets one from 22 to 55.
        if (bx - speaker > 40)
        {
            using var dash = Png.Stroke(Palette.Grey, 3);
            dash.PathEffect = SKPathEffect.CreateDash([5, 5], 0);
            canvas.DrawLine(speaker + 8, 80, bx - r - 4, 80, dash);
        }
        // Puts the ball's lowest point on the ground at 86 whatever its radius.
        float by = 86 - r;
        Ball(canvas, bx, by, r);
        // A pin above the place that is meant.
        using var pin = Png.Fill(Palette.Red);
        // The pin's tip is 20 below its centre and so 6 above the ball. For a radius of 13 the
        // centre is at 34, the tip at 54 and the ball's top at 60.
        float px = bx, py = by - r - 26;
        using var path = new SKPath();
        path.AddCircle(px, py, 10);
        path.MoveTo(px - 8.5f, py + 5);
        path.LineTo(px, py + 20);
        path.LineTo(px + 8.5f, py + 5);
        path.Close();
        canvas.DrawPath(path, pin);
        using var dot = Png.Fill(SKColors.White);
        canvas.DrawCircle(px, py, 4, dot);
    }

    /// <summary>A small standing figure on the ground line at y = 86.</summary>
    private static void Figure(SKCanvas canvas, float cx, SKColor color)
    {
        using var fill = Png.Fill(color);
        canvas.DrawCircle(cx, 52, 6, fill);
        // The body ends just above the ground at 86, and a gap of 3 separates it from the head,
        // which ends at 58.
        canvas.DrawRoundRect(new SKRect(cx - 7, 61, cx + 7, 85), 6, 6, fill);
    }
}
