using System.Diagnostics;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using Kivora.Engine.Rendering;
using Kivora.Engine.Text;
using SkiaSharp;

namespace Kivora.Bench;

/// <summary>Full redraws (no dirty-rect tricks) of a page of rich text and of a screen-like tree.</summary>
internal static class RenderBench
{
    public static int Run(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out var parsed) ? parsed : 200;
        MeasureLabel("오늘은 친구와 함께 <b>한강공원</b>에 갔어요. Today I went to the Han River park with a friend!!", n * 5);
        // A Korean line over the learner's: one direction (one block) beside two directions (a block each).
        MeasureLabel("잠시만요…\nPlease wait 1 minute.", n * 5);
        MeasureLabel("잠시만요…\nيرجى الانتظار 1 دقيقة.", n * 5);
        foreach (var (w, h) in new[] { (1080, 1920), (540, 960) })
        {
            Measure($"rich-text page   {w}x{h}", BenchScenes.RichTextPage, w, h, n);
            Measure($"screen-like tree {w}x{h}", s => BenchScenes.ScreenTree(s), w, h, n);
        }
        return 0;
    }

    /// <summary>One label: shaping from scratch, and painting the cached layout.</summary>
    static void MeasureLabel(string line, int n)
    {
        var request = new TextRequest(line, 40, false, Color.black, Kivora.Engine.UI.TextAnchor.UpperLeft, true, 1, true, 1000, 0);
        using var surface = SKSurface.Create(new SKImageInfo(1080, 200, SKColorType.Bgra8888, SKAlphaType.Premul));
        TextLayoutEngine.Layout(request).Paint(surface.Canvas, 0, 0, 1);   // warm-up
        var layout = new List<double>();
        var paint = new List<double>();
        for (int i = 0; i < n; i++)
        {
            TextLayoutEngine.ClearCache();
            var sw = Stopwatch.StartNew();
            var l = TextLayoutEngine.Layout(request);
            layout.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            l.Paint(surface.Canvas, 0, 0, 1);
            paint.Add(sw.Elapsed.TotalMilliseconds);
        }
        string name = line.Contains('\n') ? $"2-line label ({(line.Any(c => c >= 0x600 && c <= 0x6FF) ? "ko/ar" : "ko/en")})" : $"label of {line.Length} chars";
        Console.WriteLine($"{name}  layout: {Stats.Ms(layout)}");
        Console.WriteLine($"{name}  paint:  {Stats.Ms(paint)}");
    }

    static void Measure(string name, Action<Scene> build, int w, int h, int n)
    {
        var engine = new Kivora.Engine.Hosting.Engine(new Scene());
        build(engine.Scene);
        // Runs the layout pass so that the rectangles are final before drawing; a delta of 0
        // leaves scene time where it is.
        engine.RunFrame(0);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));

        SceneRenderer.Render(surface.Canvas, engine.Scene, w, h);   // warm-up: JIT, font loading
        // First draw of a new screen: every label laid out from scratch.
        var cold = new List<double>();
        // Fresh layouts are slow, so a tenth of n is enough, but at least five: n = 200 gives 20
        // draws and n = 30 gives 5.
        for (int i = 0; i < Math.Max(5, n / 10); i++)
        {
            TextLayoutEngine.ClearCache();
            var sw = Stopwatch.StartNew();
            SceneRenderer.Render(surface.Canvas, engine.Scene, w, h);
            // Flushed inside the timed span so that pending drawing is counted in this sample.
            surface.Canvas.Flush();
            cold.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Redraws with the layouts cached (what a frame of an animation costs).
        var warm = new List<double>();
        // Relies on the last fresh draw having left every layout in the cache; nothing may clear
        // it between the two loops.
        for (int i = 0; i < n; i++)
        {
            var sw = Stopwatch.StartNew();
            SceneRenderer.Render(surface.Canvas, engine.Scene, w, h);
            surface.Canvas.Flush();
            warm.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"{name}  cached layouts: {Stats.Ms(warm)}");
        Console.WriteLine($"{name}  fresh layouts:  {Stats.Ms(cold)}");
    }
}
