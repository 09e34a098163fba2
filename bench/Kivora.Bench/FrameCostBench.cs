/*
 * Runs the app's scene headless and measures frame work at idle and the cost of drawing at several
 * window sizes. Each run builds a private app instance over a temporary data folder, drives it
 * through the headless host and draws on in-memory Skia surfaces. The idle run taps through to the
 * word book, lets it settle, then averages 600 steps; the redraw run draws directly, without
 * stepping. Drawing reports back to the engine, whose redraw flag decides whether a step draws at
 * all.
 */
using Kivora.Shell;
using System.Diagnostics;
using System.Text;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using Kivora.Engine.Input;
using Kivora.Engine.Rendering;
using SkiaSharp;

namespace Kivora.Bench;

/// <summary>
/// What a frame costs beyond what it shows: the bytes an idle frame allocates (home page, and the word book
/// page with 0 and 1,000 words), and the first draw of the start screen (the tutorial over the home page)
/// at the window's 540 × 960 followed by redraws at new window sizes, as a corner drag makes them.
/// </summary>
internal static class FrameCostBench
{
    public static int Idle(string[] args)
    {
        foreach (int n in new[] { 0, 1000 })
        {
            using var app = new App(n, tutorial: false);
            var host = app.Host;
            Tap(host, "Canvas/Pages/UIE - 0 Home/WordbookBtn");
            host.RunUntilIdle();
            app.Draw(540, 960);
            // These steps absorb one-off work after the page opens, so that the 600 measured
            // frames hold only what recurs.
            for (int i = 0; i < 60; i++) Step(app);
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int frames = 600;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Step(app);
            double ms = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Milliseconds become microseconds per frame: 30 ms over 600 frames prints 50.0 µs.
            Console.WriteLine($"idle frame, word book page with {n,4} words: {bytes / (double)frames,8:F0} bytes allocated, {ms * 1000 / frames,6:F1} µs of frame work (mean of {frames})");
        }
        return 0;
    }

    public static int Redraw(string[] args)
    {
        using var app = new App(0, tutorial: true);
        var sw = Stopwatch.StartNew();
        // The constructor steps the scene but draws nothing, so this is the first draw and
        // includes creating the surface.
        app.Draw(540, 960);
        double first = sw.Elapsed.TotalMilliseconds;
        // A size not seen before also pays for a new surface inside its sample. 540 × 960 already
        // has one from the first draw, so its sample does not.
        var sizes = new[] { (560, 990), (600, 1040), (640, 1100), (700, 1200), (540, 960), (1080, 1920) };
        var samples = new List<double>();
        foreach (var (w, h) in sizes)
        {
            sw.Restart();
            app.Draw(w, h);
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        // The baseline calls Draw without asking NeedsRedraw; through Step, an unchanged scene
        // might not be drawn.
        var steady = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            sw.Restart();
            app.Draw(540, 960);
            steady.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"first draw of the start screen (tutorial) at 540x960: {first:F1} ms");
        Console.WriteLine($"redraw after a window resize ({string.Join(", ", sizes.Select(s => $"{s.Item1}x{s.Item2}"))}): {Stats.Ms(samples)}");
        Console.WriteLine($"redraw at the same size (baseline): {Stats.Ms(steady)}");
        return 0;
    }

    /// <summary>
    /// Draws only when the engine asks for it, so a quiet frame costs just the host's step.
    /// </summary>
    static void Step(App app)
    {
        app.Host.Step();
        if (app.Host.Engine.NeedsRedraw) app.Draw(540, 960);
    }

    /// <summary>
    /// Presses and releases at the centre of the object, which must exist at that path. The press
    /// gets a step of its own; the release is only queued, so the caller must step the host
    /// afterwards for the tap to finish.
    /// </summary>
    static void Tap(HeadlessHost host, string path)
    {
        var c = host.Scene.FindByPath(path)!.transform.WorldRect.center;
        host.Engine.EnqueueInput(new PointerDown(c, 0));
        host.Step();
        host.Engine.EnqueueInput(new PointerUp(c, 0));
    }

    /// <summary>The app's scene, headless, with <c>words</c> stored words and the services off.</summary>
    sealed class App : IDisposable
    {
        readonly string _tmp = Path.Combine(Path.GetTempPath(), "kivora-bench-frames-" + Guid.NewGuid().ToString("N")[..8]);
        /// <summary>
        /// One surface per size, kept until Dispose, so repeated draws do not measure allocation.
        /// </summary>
        readonly Dictionary<(int, int), SKSurface> _surfaces = new();
        public HeadlessHost Host { get; }

        /// <summary>
        /// Order matters: the settings and word file are written before Prepare and LoadScene run,
        /// so start-up can find them. The tutorial flag is set between those two calls, before the
        /// scene is loaded.
        /// </summary>
        public App(int words, bool tutorial)
        {
            var o = new AppStartup.Options(true, null, null, Path.Combine(_tmp, "data"), Path.Combine(_tmp, "settings.json"));
            Directory.CreateDirectory(_tmp);
            File.WriteAllText(o.SettingsFile!, "{\"startEmbeddedServices\": false, \"ipEchoUrl\": \"http://127.0.0.1:9/\"}");
            var folder = Path.Combine(o.DataDir!, "WordBook");
            Directory.CreateDirectory(folder);
            var sb = new StringBuilder();
            // Numbered words (단어0, 단어1 and so on), one a line, keep the entries distinct.
            for (int i = 0; i < words; i++) sb.Append("단어").Append(i).Append('\n');
            File.WriteAllText(Path.Combine(folder, "WordbookContent.txt"), sb.ToString(), new UTF8Encoding(true));
            AppStartup.Prepare(o);
            if (!tutorial) PlayerPrefs.SetInt("__watchedTutorial", 1);
            Host = new HeadlessHost(AppStartup.LoadScene());
            Host.RunUntilIdle();
        }

        public void Draw(int w, int h)
        {
            if (!_surfaces.TryGetValue((w, h), out var s)) _surfaces[(w, h)] = s = SKSurface.Create(new SKImageInfo(w, h));
            SceneRenderer.Render(s.Canvas, Host.Scene, w, h);
            s.Canvas.Flush();
            // Tells the engine that the frame is on the surface; Step relies on this to stop
            // redrawing.
            Host.Engine.MarkDrawn();
        }

        public void Dispose()
        {
            Host.Dispose();
            foreach (var s in _surfaces.Values) s.Dispose();
            // A temporary folder that cannot be deleted because of an I/O error is left behind
            // rather than failing the benchmark.
            try { Directory.Delete(_tmp, true); } catch (IOException) { }
        }
    }
}
