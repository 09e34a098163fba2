/*
 * Compares two ways of filling the word list by running every case in a fresh child. Run picks
 * word count and variant, Child starts this same assembly with the wordbook-case command, and Case
 * does the measuring there. The two sides speak through the argument order and one output line
 * starting with "wordbook ". Inside Case, Frames times an action until the scene settles, while
 * Tap supplies pointer input and Draw renders to one shared surface. The row mode is a static
 * switch, set before the scene is loaded.
 */
using Kivora.Screens.Wordbook;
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
/// The word book page with 0, 500 and 5,000 stored words: opening it from the home page and adding one word
/// from its add box, frame work and draws counted as the window does them (a draw after each frame that
/// changed something). Each case runs in a child process of its own, so every scene starts fresh; the
/// baseline builds a row for every word, as the page did before its list kept only the rows in view.
/// </summary>
internal static class WordbookBench
{
    const string Home = "Canvas/Pages/UIE - 0 Home";
    const string Page = "Canvas/Pages/UIE - 4 Wordbook_Content";

    public static int Run(string[] args)
    {
        int adds = args.Length > 0 && int.TryParse(args[0], out var a) && a > 0 ? a : 5;
        // Six cases in fixed order, baseline first for each word count; the first failure ends the
        // run and leaves the rest unmeasured.
        foreach (int n in new[] { 0, 500, 5000 })
            foreach (bool baseline in new[] { true, false })
            {
                string? line = Child(baseline, n, adds);
                if (line == null) return 1;
                Console.WriteLine(line);
            }
        return 0;
    }

    static string? Child(bool baseline, int n, int adds)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Case reads these by position after the command name: variant, word count, number of
        // adds.
        foreach (var x in new[] { typeof(WordbookBench).Assembly.Location, "wordbook-case", baseline ? "all-rows" : "rows-in-view", n.ToString(), adds.ToString() })
            psi.ArgumentList.Add(x);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Other output is ignored. A child counts as successful only if it printed this line and
        // also exited with 0.
        var result = output.Split('\n').FirstOrDefault(l => l.StartsWith("wordbook ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || result == null)
        {
            Console.Error.WriteLine($"the case failed (exit {p.ExitCode}): {err.Result.Trim()}");
            return null;
        }
        return result;
    }

    /// <summary>One case, in this process: "all-rows|rows-in-view N ADDS".</summary>
    public static int Case(string[] args)
    {
        // Any value other than "all-rows" selects the rows-in-view variant; missing or non-numeric
        // counts throw.
        bool baseline = args[0] == "all-rows";
        int n = int.Parse(args[1]), adds = int.Parse(args[2]);
        var tmp = Path.Combine(Path.GetTempPath(), "kivora-bench-wordbook-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(tmp);
        try
        {
            var o = new AppStartup.Options(true, null, null, Path.Combine(tmp, "data"), Path.Combine(tmp, "settings.json"));
            File.WriteAllText(o.SettingsFile!, "{\"startEmbeddedServices\": false, \"ipEchoUrl\": \"http://127.0.0.1:9/\"}");
            // The word file is put in the data folder before Prepare and LoadScene are called, so
            // the words are there from the start.
            var folder = Path.Combine(o.DataDir!, "WordBook");
            Directory.CreateDirectory(folder);
            var sb = new StringBuilder();
            // Every seventh line gets a second word: i = 0 and 7 give "단어0 하나" and "단어7 하나", i = 1
            // gives just "단어1". With n = 0 no lines are added.
            for (int i = 0; i < n; i++) sb.Append("단어").Append(i).Append(i % 7 == 0 ? " 하나" : "").Append('\n');
            File.WriteAllText(Path.Combine(folder, "WordbookContent.txt"), sb.ToString(), new UTF8Encoding(true));

            var services = AppStartup.Prepare(o);
            PlayerPrefs.SetInt("__watchedTutorial", 1);
            AddWordScript.AllRows = baseline;
            using var host = new HeadlessHost(AppStartup.LoadScene());
            host.Scene.FindByPath("Canvas/TutoBox")?.SetActive(false);
            // Settling and drawing once here keeps the scene's start-up work out of the time for
            // opening the page.
            host.RunUntilIdle();
            Draw(host);

            var open = Frames(host, () => Tap(host, Home + "/WordbookBtn"));
            var field = Page + "/AddCard/InputField";
            var addWork = new List<double>();
            var addLongest = new List<double>();
            for (int i = 0; i < adds; i++)
            {
                // This tap only gives the field the focus, so its timing is dropped.
                Frames(host, () => Tap(host, field));
                host.Engine.EnqueueInput(new TextInput("새단어" + i));
                // The text queued above is still waiting, and only pointer presses and releases
                // end a frame's input, so text and Enter are handled in the same first frame and
                // both are timed.
                var add = Frames(host, () => host.Engine.EnqueueInput(new KeyDown(Key.Enter)));
                addWork.Add(add.Work);
                addLongest.Add(add.Longest);
            }
            int rows = 0;
            // Counted after the adds, from the objects directly under the list's parent.
            foreach (Transform c in host.Scene.FindByPath(Page + "/Scroll View/Viewport/Content/Parent Added Word Object")!.transform) rows++;
            Console.WriteLine($"wordbook {(baseline ? "baseline, every row built" : "rows in view only       ")} {n,5} words: " +
                              $"open {open.Work,7:F1} ms work (longest frame {open.Longest,6:F1} ms, {open.Frames} frames); " +
                              $"add {addWork.Average(),6:F1} ms work (longest frame {addLongest.Max(),6:F1} ms, mean of {adds}); {rows} row objects");
            return 0;
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    // The window's own size, 540 × 960, as the window draws it.
    static readonly SKSurface Surface = SKSurface.Create(new SKImageInfo(540, 960));

    /// <summary>
    /// MarkDrawn is needed because NeedsRedraw stays true until the dirty state is cleared; without
    /// it Frames would draw after every later frame too.
    /// </summary>
    static void Draw(HeadlessHost host)
    {
        SceneRenderer.Render(Surface.Canvas, host.Scene, 540, 960);
        Surface.Canvas.Flush();
        host.Engine.MarkDrawn();
    }

    /// <summary>
    /// The press gets its own frame here, but the release is only queued: the caller must step the
    /// host once more for the tap to complete.
    /// </summary>
    static void Tap(HeadlessHost host, string path)
    {
        var c = host.Scene.FindByPath(path)!.transform.WorldRect.center;
        host.Engine.EnqueueInput(new PointerDown(c, 0));
        host.Step();
        host.Engine.EnqueueInput(new PointerUp(c, 0));
    }

    /// <summary>Runs <paramref name="act"/>, then frames until the scene is idle, drawing after every frame that changed something.</summary>
    static (double Work, double Longest, int Frames) Frames(HeadlessHost host, Action act)
    {
        double work = 0, longest = 0, drawing = 0;
        int frames = 0;
        var sw = Stopwatch.StartNew();
        // The clock is already running, so a frame that act steps itself, as Tap does, is added to
        // the first loop frame's time but not to the frame count.
        act();
        // At least one frame runs, so queued input is handled before idleness is tested. A scene
        // that never settles stops after 60 × 30 = 1800 frames.
        do
        {
            host.Step();
            if (host.Engine.NeedsRedraw)
            {
                var d = Stopwatch.StartNew();
                Draw(host);
                drawing += d.Elapsed.TotalMilliseconds;
            }
            // Taken after the draw, so a frame's time includes its drawing; the share spent
            // drawing is also summed apart.
            double ms = sw.Elapsed.TotalMilliseconds;
            work += ms;
            longest = Math.Max(longest, ms);
            frames++;
            sw.Restart();
        } while (!host.Engine.IsIdle && frames < 60 * 30);
        // Goes to the error stream, which Child shows only on failure; to see it, run
        // wordbook-case directly.
        if (Environment.GetEnvironmentVariable("KIVORA_BENCH_DETAIL") == "1") Console.Error.WriteLine($"  {frames} frames, {work:F1} ms, of it drawing {drawing:F1} ms");
        return (work, longest, frames);
    }
}
