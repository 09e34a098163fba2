/*
 * Runs the app against a real X server. Two tests host the engine in the test process through
 * SdlHost and compare window pixels; the third launches Kivora.dll as a child process and judges
 * it by its exit code and stored preferences. Each test first calls StartDisplay and returns at
 * once when that gives null. Input sent with xdotool waits in X until the host is run, so it has
 * to be sent first and the host run afterwards. The in-process tests touch static engine state,
 * which Cleanup resets in their finally blocks.
 */
using System.Diagnostics;
using System.Text.Json;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using Kivora.Engine.UI;
using Kivora.Testing;
using SkiaSharp;
using Xunit.Abstractions;

namespace Kivora.Tests;

/// <summary>
/// The app in the real SDL window on a private Xvfb display, driven by real X mouse events (xdotool): the wheel
/// over quiz text, a tutorial swipe with the loop left to sleep, and the app process ending on SIGTERM.
/// </summary>
[Collection("Scene")]
public sealed class ShellDesktopTests(ITestOutputHelper output)
{
    /// <summary>
    /// Xvfb is looked for first, so when both tools are absent only xvfb is named. In CI a missing
    /// tool fails the test; elsewhere null is returned and the caller passes with just a SKIPPED
    /// line in its output.
    /// </summary>
    SdlDisplay? StartDisplay()
    {
        var xvfb = SdlDisplay.FindXvfb();
        var missing = xvfb == null ? "xvfb" : RealDesktop.Find("xdotool") == null ? "xdotool" : null;
        if (missing != null)
        {
            if (RealDesktop.InCi) Assert.Fail($"{missing} is not installed; the desktop test cannot run (./test.sh installs it)");
            output.WriteLine($"SKIPPED: {missing} is not installed (apt-get install xvfb xdotool)");
            return null;
        }
        // The missing check above has ruled out a null path, so the null-forgiving operator holds
        // here.
        return SdlDisplay.Start(xvfb!);
    }

    /// <summary>
    /// The callers declare their host inside the try block, so it is disposed before this runs,
    /// while the temp folder and the display are disposed after it. Clearing persistentDataPath
    /// keeps the next test from using the folder of this one.
    /// </summary>
    static void Cleanup()
    {
        CoreScene.Fresh();
        Application.persistentDataPath = "";
    }

    /// <summary>
    /// Clicks through the host rather than xdotool, at the centre of the object's WorldRect, then
    /// pumps so that the page change can play out before the caller presses something on the new
    /// page. An unknown path throws with the path in its message.
    /// </summary>
    static void Press(SdlHost host, Scene scene, string path)
    {
        var go = scene.FindByPath(path) ?? throw new InvalidOperationException("no object at " + path);
        host.PushClick(go.transform.WorldRect.center);
        WindowInput.Pump(host, 400);
    }

    [Fact]
    public void The_wheel_over_quiz_text_scrolls_the_quiz_down_to_question_7()
    {
        using var display = StartDisplay();
        if (display == null) return;
        using var data = new CoreTempDir();
        try
        {
            // With the flag at 1 the tutorial stays closed; open, it would cover the home page
            // buttons pressed below.
            var scene = ShellWorld.LoadScene(data, new Dictionary<string, int> { ["__watchedTutorial"] = 1 });
            var engine = new Kivora.Engine.Hosting.Engine(scene);
            using var host = new SdlHost(engine, new SdlHostOptions { VideoDriver = "x11", VSync = false });
            WindowInput.Pump(host, 300);
            Press(host, scene, "Canvas/Pages/UIE - 0 Home/LearnBtn");
            Press(host, scene, "Canvas/Pages/UIE - 2 Learn_Units/UnitBtn_3");
            Press(host, scene, "Canvas/Pages/UIE - 2 Learn_Unit/QuizBtn");
            const string quiz = "Canvas/Pages/UIE - 2 Learn_Quiz/Scroll View";
            var viewport = scene.FindByPath(quiz + "/Viewport")!.transform;
            var label = scene.FindByPath(quiz + "/Viewport/Content/Question_1/SignBox/Number")!;
            var q7 = scene.FindByPath(quiz + "/Viewport/Content/Question_7/SignBox/Number")!;
            Assert.True(label.activeInHierarchy, "the quiz should be open");

            // Without this check the test could pass with no scrolling at all, if question 7 were
            // visible from the start.
            Assert.False(viewport.WorldRect.Overlaps(q7.transform.WorldRect), "question 7 should start out of view");

            using var before = host.ReadWindowPixels();
            // Wheel notches (button 5) with the pointer resting on the label of question 1; text, pictures, option
            // buttons and gaps slide under it while it scrolls.
            var args = WindowInput.MoveTo(host, label.transform.WorldRect.center).Concat(["click", "--repeat", "90", "--delay", "15", "5"]).ToArray();
            // 90 notches at 15 ms apart take about 1.35 s. The pump that follows gives the host
            // time to work through them before the rectangles are read.
            WindowInput.Run(host, display.Display, args);
            WindowInput.Pump(host, 500);
            var r7 = q7.transform.WorldRect;
            var v = viewport.WorldRect;
            output.WriteLine($"question 7 label {r7}, viewport {v}");
            // Only the vertical edges are compared, with one unit of slack at each. Overlap would
            // not be enough: the label has to lie wholly inside.
            Assert.True(r7.yMin >= v.yMin - 1 && r7.yMax <= v.yMax + 1, $"question 7's label should be inside the viewport: {r7} in {v}");
            using var after = host.ReadWindowPixels();
            // Moved rectangles alone would not prove that a new frame reached the window, so the
            // pixels inside the viewport must differ too.
            Assert.True(WindowInput.Differs(before, after, host, v), "the window should show the scrolled quiz");
        }
        finally { Cleanup(); }
    }

    [Fact]
    public void A_tutorial_swipe_changes_the_window_within_100_ms_with_no_other_input()
    {
        using var display = StartDisplay();
        if (display == null) return;
        using var data = new CoreTempDir();
        try
        {
            var scene = ShellWorld.LoadScene(data);   // first start: the tutorial shows
            var engine = new Kivora.Engine.Hosting.Engine(scene);
            using var host = new SdlHost(engine, new SdlHostOptions { VideoDriver = "x11", VSync = false });
            WindowInput.Pump(host, 800);
            var tuto = scene.FindByPath("Canvas/TutoBox")!.GetComponent<TutoScript>()!;
            Assert.True(tuto.gameObject.activeInHierarchy);
            Assert.Equal(0, tuto.swipeCount);
            // Asleep: nothing is due.
            Assert.True(float.IsPositiveInfinity(engine.NextWakeSeconds), $"the idle tutorial should have nothing due, has {engine.NextWakeSeconds}");
            // With nothing due, no running animation can alter the picture, so a later difference
            // from this shot can be put down to the swipe.
            using var before = host.ReadWindowPixels();

            // A leftward swipe across the middle of the page; the loop is not running meanwhile, so the events wait in X.
            var from = new Vector2(800, 960);
            // The pointer travels from x 800 to 300 at a constant y: 500 units left, far beyond
            // the 50 that a sideways swipe must exceed.
            var args = WindowInput.MoveTo(host, from).Concat(["mousedown", "1"])
                .Concat(WindowInput.MoveTo(host, new Vector2(650, 960))).Concat(WindowInput.MoveTo(host, new Vector2(450, 960)))
                .Concat(WindowInput.MoveTo(host, new Vector2(300, 960))).Concat(["mouseup", "1"]).ToArray();
            RealDesktop.Xdo(display.Display, args);

            // From here on only the loop runs, sleeping as it likes; a watchdog ends a wait that would never end.
            var sw = Stopwatch.StartNew();
            // Step(wait: true) can sleep without limit when no event arrives. From 2000 ms on, the
            // timer wakes it every 100 ms, so the loop condition is tested again and the test
            // fails soon after 2500 ms instead of hanging.
            using var watchdog = new Timer(_ => MainThread.Wake(), null, 2000, 100);
            // Stays -1 if the pixels never change, which falls outside the 0 to 100 range asserted
            // at the end.
            long changedAt = -1;
            while (sw.ElapsedMilliseconds < 2500)
            {
                host.Step(wait: true);
                output.WriteLine($"{sw.ElapsedMilliseconds} ms: iteration {host.Iterations}, frames {host.FramesPresented}, page {tuto.swipeCount}");
                using var now = host.ReadWindowPixels();
                // The rectangle spans the whole canvas. The time is taken after the window is read
                // and compared, so that cost counts towards the 100 ms as well.
                if (WindowInput.Differs(before, now, host, new Rect(0, 0, 1080, 1920))) { changedAt = sw.ElapsedMilliseconds; break; }
            }
            output.WriteLine($"pixels changed {changedAt} ms after the swipe; page {tuto.swipeCount}");
            // Ties the changed pixels to a page turn: exactly one page forward, not merely some
            // repaint.
            Assert.Equal(1, tuto.swipeCount);
            Assert.InRange(changedAt, 0, 100);
        }
        finally { Cleanup(); }
    }

    [Fact]
    public void Sigterm_closes_the_app_with_its_services_running_within_2_s_exit_code_0_and_the_chosen_language_kept()
    {
        using var display = StartDisplay();
        if (display == null) return;
        using var data = new CoreTempDir();
        var app = Path.Combine(AppContext.BaseDirectory, "Kivora.dll");
        File.WriteAllText(data.Sub("prefs.json"), "{\"__watchedTutorial\":1}");
        // Services are on for the run that gets SIGTERM, so the 2 s limit covers stopping them.
        // The echo address is on the loopback, which keeps that lookup off the network.
        File.WriteAllText(data.Sub("settings.json"), "{\"startEmbeddedServices\": true, \"ipEchoUrl\": \"http://127.0.0.1:9/\"}");

        // Where the language box and the Japanese row are: the same program's own dump, headless.
        using var outDir = new CoreTempDir();
        var script = outDir.Sub("where.txt");
        File.WriteAllText(script, "idle\ndump where\n");
        // This run has to end before the real one starts, because both use the same data folder
        // and an app refuses a folder that another one holds. It gets its own settings file, with
        // the services off.
        using (var dumpRun = Start(app, display.Display, "--headless", "--script", script, "--out", outDir.Path, "--data", data.Path,
                   "--settings", WriteOffSettings(outDir)))
        {
            Assert.True(dumpRun.WaitForExit(120000), "the headless dump did not end");
            Assert.Equal(0, dumpRun.ExitCode);
        }
        // Maps each object's path to its rectangle as x, y, width, height. ToDictionary throws on
        // a repeated path, so the dump must list each path once.
        var rects = JsonDocument.Parse(File.ReadAllText(outDir.Sub("where.json"))).RootElement.GetProperty("objects").EnumerateArray()
            .ToDictionary(o => o.GetProperty("path").GetString()!, o => o.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray());
        (int, int) Centre(string path) { var r = rects[path]; return ((int)((r[0] + r[2] / 2) / 2), (int)((r[1] + r[3] / 2) / 2)); }   // 1080 × 1920 canvas in a 540 × 960 window

        using var p = Start(app, display.Display, "--data", data.Path);
        try
        {
            // With --sync, xdotool blocks until the process has a visible window, so the fixed
            // sleep below only has to cover the scene's start.
            RealDesktop.Xdo(display.Display, "search", "--sync", "--onlyvisible", "--pid", p.Id.ToString());
            Thread.Sleep(3000);   // the scene's start phase
            // SDL may make the window again when it sets up its renderer: the window to use is the one there now.
            var wid = RealDesktop.Xdo(display.Display, "search", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            // With --shell the answer comes as KEY=value lines. X and Y are the window's position
            // on the screen, needed because mousemove takes screen coordinates.
            var geometry = RealDesktop.Xdo(display.Display, "getwindowgeometry", "--shell", wid);
            int wx = int.Parse(Value(geometry, "X")), wy = int.Parse(Value(geometry, "Y"));
            // The app is another process, so its choice is read from the stored file, afresh on
            // each call. Spaces are removed so that the JSON layout does not matter.
            bool Chosen() => File.ReadAllText(data.Sub("prefs.json")).Replace(" ", "").Contains("\"__crntLangIndex\":1", StringComparison.Ordinal);
            // A busy machine may still be starting the scene: the menu is tried again until the choice is stored.
            for (int attempt = 0; attempt < 6 && !Chosen(); attempt++)
                foreach (var path in new[] { "Canvas/TopMenu/LangBox", "Canvas/LangMenu/Layout/Lang1" })
                {
                    // Centre turns canvas units into window pixels by halving: a rectangle 100,
                    // 200, 300, 80 has its middle at 250, 240 and gives 125, 120. Y is not
                    // flipped, so the dump counts it downwards as X does.
                    var (cx, cy) = Centre(path);
                    RealDesktop.Xdo(display.Display, "mousemove", (wx + cx).ToString(), (wy + cy).ToString(), "click", "1");
                    Thread.Sleep(800);
                }
            Assert.True(Chosen(), "Japanese should be chosen through the language menu");

            var sw = Stopwatch.StartNew();
            // Uses the kill command because Process.Kill sends SIGKILL on Unix, which would end
            // the app without letting it shut down.
            Process.Start("kill", ["-TERM", p.Id.ToString()])!.WaitForExit();
            // ExitCode may be read only once the process has ended, hence the -1 in the output
            // when the wait runs out.
            bool ended = p.WaitForExit(2000);
            output.WriteLine($"ended {ended} after {sw.ElapsedMilliseconds} ms, exit code {(ended ? p.ExitCode : -1)}");
            Assert.True(ended, "the app should end within 2 s of SIGTERM");
            Assert.Equal(0, p.ExitCode);
            // Read again after the exit, so a shutdown that overwrote the preferences with older
            // values would be caught.
            Assert.True(Chosen(), "the chosen language should be kept");
        }
        finally
        {
            // Reached with a live process when an assertion fails early; the child would otherwise
            // outlive the test.
            if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); }
        }
    }

    /// <summary>
    /// Writes to a file name and folder of its own, so the settings.json in the data folder keeps
    /// its services switched on.
    /// </summary>
    static string WriteOffSettings(CoreTempDir dir)
    {
        var f = dir.Sub("off.json");
        File.WriteAllText(f, "{\"startEmbeddedServices\": false, \"ipEchoUrl\": \"http://127.0.0.1:9/\"}");
        return f;
    }

    /// <summary>
    /// For the lines X=12 and Y=34, the key Y gives 34. Matching the equals sign as well keeps a
    /// key from hitting a longer name that begins with it; a missing key makes First throw.
    /// </summary>
    static string Value(string shell, string key) =>
        shell.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];

    /// <summary>
    /// Prefers the dotnet host named by DOTNET_HOST_PATH and falls back to the one on the PATH when
    /// that is unset or empty. Both output streams are redirected, so they must be read while the
    /// child runs, or a full pipe would block it.
    /// </summary>
    static Process Start(string appDll, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } d ? d : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(appDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set for the child alone, so its window opens on the private display and the environment
        // of the test process is unchanged.
        psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_VIDEO_DRIVER"] = "x11";
        return RealDesktop.StartDrained(psi);
    }
}
