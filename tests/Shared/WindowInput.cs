using System.Diagnostics;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using SkiaSharp;

namespace Kivora.Testing;

/// <summary>Real X events (xdotool) aimed at canvas points of an in-process SDL window, with its loop kept running.</summary>
public static class WindowInput
{
    /// <summary>Runs the loop (never blocking) for a while so X events queued meanwhile are taken.</summary>
    public static void Pump(SdlHost host, int ms)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < ms) { host.Step(wait: false); Thread.Sleep(5); }
    }

    /// <summary>Screen coordinates of a canvas point (y up).</summary>
    public static (int X, int Y) Screen(SdlHost host, Vector2 canvas)
    {
        var (wx, wy) = host.ScreenPosition;
        var (x, y) = host.CanvasToWindow(canvas);
        return (wx + (int)MathF.Round(x), wy + (int)MathF.Round(y));
    }

    public static string[] MoveTo(SdlHost host, Vector2 canvas)
    {
        var (x, y) = Screen(host, canvas);
        return ["mousemove", x.ToString(), y.ToString()];
    }

    public static void Click(SdlHost host, string display, Vector2 canvas)
    {
        RealDesktop.Xdo(display, MoveTo(host, canvas));
        Pump(host, 100);
        RealDesktop.Xdo(display, "click", "1");
        Pump(host, 300);
    }

    /// <summary>Runs one xdotool command line while the loop keeps taking its events, then a little longer.</summary>
    public static void Run(SdlHost host, string display, params string[] xdoArgs)
    {
        using var p = RealDesktop.XdoAsync(display, xdoArgs);
        var sw = Stopwatch.StartNew();
        while (!p.HasExited && sw.ElapsedMilliseconds < 30000) { host.Step(wait: false); Thread.Sleep(5); }
        Pump(host, 300);
    }

    /// <summary>The window pixels of a canvas rectangle, sampled every other pixel.</summary>
    public static bool Differs(SKBitmap a, SKBitmap b, SdlHost host, Rect canvasRect)
    {
        var (x0, y0) = host.CanvasToWindow(new Vector2(canvasRect.xMin, canvasRect.yMax));
        var (x1, y1) = host.CanvasToWindow(new Vector2(canvasRect.xMax, canvasRect.yMin));
        float s = (float)a.Width / host.PixelWidth;
        for (int y = Math.Max(0, (int)y0); y < Math.Min(host.PixelHeight, (int)y1); y += 2)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(host.PixelWidth, (int)x1); x += 2)
                if (a.GetPixel((int)(x * s), (int)(y * s)) != b.GetPixel((int)(x * s), (int)(y * s))) return true;
        return false;
    }
}
