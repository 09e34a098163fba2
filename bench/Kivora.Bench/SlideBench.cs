/*
 * Simulates a page change as fast as the machine allows: a panel slides over a full screen tree
 * while each frame is stepped and completely redrawn. Run builds the scene, draws it once untimed,
 * starts the tween and then loops until the engine has neither something to draw nor work left.
 * Animation time advances by a fixed 1/60 s per pass, so the measured wall time shows how much
 * headroom a 60 fps window would have.
 */
using System.Diagnostics;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using Kivora.Engine.Rendering;
using Kivora.Engine.Tweens;
using Kivora.Engine.UI;
using SkiaSharp;

namespace Kivora.Bench;

/// <summary>A page sliding across the canvas, as a page change does: frame step + full redraw, headless.</summary>
internal static class SlideBench
{
    public static int Run(string[] args)
    {
        int w = 540, h = 960;
        // Accepts a size such as 720x1280; anything that does not split into exactly two integers
        // keeps 540x960.
        if (args.Length >= 1 && args[0].Split('x') is [var a, var b] && int.TryParse(a, out var pw) && int.TryParse(b, out var ph))
            (w, h) = (pw, ph);
        var engine = new Kivora.Engine.Hosting.Engine(new Scene());
        BenchScenes.ScreenTree(engine.Scene);
        var panel = new GameObject("Slider");
        panel.transform.SetParent(engine.Scene.root.transform, false);
        panel.transform.anchorMin = Vector2.zero;
        panel.transform.anchorMax = Vector2.one;
        // With the anchors at opposite corners, zero offsets make the panel fill its parent.
        panel.transform.offsetMin = panel.transform.offsetMax = Vector2.zero;
        panel.AddComponent<Image>().color = new Color(0.95f, 0.95f, 1, 1);
        var label = new GameObject("Text");
        label.transform.SetParent(panel.transform, false);
        label.transform.anchorMin = Vector2.zero;
        label.transform.anchorMax = Vector2.one;
        var text = label.AddComponent<Text>();
        text.text = "<b>단어장</b>\n오늘 배운 단어를 복습해 보세요.";
        text.fontSize = 60;
        text.alignment = TextAnchor.MiddleCenter;
        // Moves the panel one canvas width to the right, out of sight, while it keeps its size.
        panel.transform.anchoredPosition = new Vector2(1080, 0);

        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
        engine.RunFrame(0);
        SceneRenderer.Render(surface.Canvas, engine.Scene, w, h);
        // Clears the dirty flag set by building the scene, so the first timed frame is drawn
        // because of the tween. The untimed render before it has already paid for font loading and
        // label layout.
        engine.MarkDrawn();

        const float duration = 2f;
        panel.transform.DOAnchorPos(Vector2.zero, duration).SetEase(Ease.InOutExpo);
        var frames = new List<double>();
        var total = Stopwatch.StartNew();
        // Both conditions are needed: a running tween keeps the engine busy even on a step that
        // changes nothing visible, and the last change must still be drawn.
        while (engine.NeedsRedraw || !engine.IsIdle)
        {
            var sw = Stopwatch.StartNew();
            // About 120 steps cover the 2 s tween, however long each takes to draw.
            engine.RunFrame(1f / 60);
            if (engine.NeedsRedraw)
            {
                SceneRenderer.Render(surface.Canvas, engine.Scene, w, h);
                surface.Canvas.Flush();
                engine.MarkDrawn();
                frames.Add(sw.Elapsed.TotalMilliseconds);
            }
            // Upper bound for a scene that keeps redrawing and never becomes idle.
            if (frames.Count > 10_000) break;
        }
        total.Stop();
        Console.WriteLine($"slide {w}x{h}: {frames.Count} frames for {duration} s of animation in {total.Elapsed.TotalMilliseconds:F0} ms wall");
        Console.WriteLine($"  per frame (step + full redraw): {Stats.Ms(frames)}");
        // Turns time per frame into a rate: a mean of 4 ms gives 1000 / 4 = 250 fps.
        Console.WriteLine($"  sustainable rate: {1000 / Stats.Of(frames).Mean:F0} fps mean, {1000 / Stats.Of(frames).P95:F0} fps at p95 (window caps at 60)");
        return frames.Count > 0 ? 0 : 1;
    }
}
