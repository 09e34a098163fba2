using System.Diagnostics;
using Kivora.Engine.Rendering;
using SkiaSharp;

namespace Kivora.Engine.Hosting;

/// <summary>
/// The engine without a window: a manual clock at 60 frames a second and an offscreen 1080 × 1920
/// surface drawn by the same renderer as the window. Drawing happens only when asked for.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const int Width = 1080, Height = 1920;
    public const float FrameSeconds = 1f / 60;

    readonly SKSurface _surface;

    public HeadlessHost(Scene? scene = null)
    {
        Engine = new Engine(scene);
        _surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Could not create the offscreen surface");
        Application.isHeadless = true;
    }

    public Engine Engine { get; }
    /// <summary>Virtual seconds run so far (1/60 per frame).</summary>
    public double VirtualSeconds { get; private set; }
    public Scene Scene => Engine.Scene;

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            VirtualSeconds += FrameSeconds;
            Engine.RunFrame(FrameSeconds);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of virtual time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Round(seconds * 60));

    /// <summary>
    /// Runs frames until the engine is idle; false if it is not within <paramref name="maxVirtualSeconds"/>.
    /// While HTTP transfers are in flight it also waits in real time (at most <paramref name="realLimit"/>).
    /// </summary>
    public bool RunUntilIdle(float maxVirtualSeconds = 30, TimeSpan? realLimit = null)
    {
        var sw = Stopwatch.StartNew();
        var limit = realLimit ?? TimeSpan.FromSeconds(60);
        double start = VirtualSeconds;
        while (true)
        {
            Step();
            if (Engine.IsIdle) return true;
            if (WebRequest.InFlightCount > 0)
            {
                if (sw.Elapsed > limit) return false;
                WebRequest.WaitForAnyTransfer(TimeSpan.FromMilliseconds(15));
                continue; // real waiting for the network does not use up the virtual budget
            }
            if (VirtualSeconds - start >= maxVirtualSeconds) return false;
        }
    }

    /// <summary>Draws the canvas now and returns a snapshot.</summary>
    public SKImage Snapshot()
    {
        var canvas = _surface.Canvas;
        SceneRenderer.Render(canvas, Scene, Width, Height);
        canvas.Flush();
        Engine.MarkDrawn();
        return _surface.Snapshot();
    }

    public void SavePng(string path)
    {
        using var img = Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        var tmp = path + ".tmp";
        using (var fs = File.Create(tmp)) data.SaveTo(fs);
        File.Move(tmp, path, overwrite: true);
    }

    public void Dispose() => _surface.Dispose();
}
