/*
 * Measures start-up from outside and from inside, printing one line per result. Run writes a
 * one-frame script into a temporary folder, then has ChildRun launch the app headless several
 * times, first without and then with embedded services. A failed child stops the run with code 1;
 * otherwise InProcess repeats the start-up once here, split into phases, and samples redraws. The
 * runs share the folder, which is removed at the end even after a failure.
 */
using Kivora.Shell;
using System.Diagnostics;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using Kivora.Engine.Layouts;

namespace Kivora.Bench;

/// <summary>
/// Cold start to first frame: the app as a child process running a one-frame script, and the phases of the
/// same start-up in this process; then full redraws of the real home page.
/// </summary>
internal static class StartupBench
{
    public static int Run(string[] args)
    {
        // A missing, unparsable, zero or negative count falls back to 5; "12" gives 12.
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5;
        var tmp = Path.Combine(Path.GetTempPath(), "kivora-bench-start-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(tmp);
        try
        {
            var script = Path.Combine(tmp, "first-frame.txt");
            // As ScriptDriver reads it, 0.0167 × 60 = 1.002 rounds to one frame, and shot then
            // draws that frame.
            File.WriteAllText(script, "wait 0.0167\nshot first\n");
            foreach (bool embedded in new[] { false, true })
            {
                var samples = new List<double>();
                for (int i = 0; i < runs; i++)
                {
                    double ms = ChildRun(tmp, script, embedded, i);
                    if (ms < 0) return 1;
                    samples.Add(ms);
                }
                Console.WriteLine($"cold start to first frame, child process, embedded services {(embedded ? "on " : "off")}: {Stats.Ms(samples)}");
            }
            InProcess(tmp);
            return 0;
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    static double ChildRun(string tmp, string script, bool embedded, int i)
    {
        // The names differ for each run, such as data-False-0 and data-True-0, so no child finds
        // data left by an earlier one.
        var data = Path.Combine(tmp, $"data-{embedded}-{i}");
        var settings = Path.Combine(tmp, $"settings-{embedded}-{i}.json");
        // Free ports for the embedded services are not selectable from settings; the usual ones are used.
        File.WriteAllText(settings, $"{{\"startEmbeddedServices\": {(embedded ? "true" : "false")}, \"ipEchoUrl\": \"http://127.0.0.1:9/\"}}");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kivora.dll"), "--headless", "--script", script,
                                  "--out", Path.Combine(tmp, "out"), "--data", data, "--settings", settings })
            psi.ArgumentList.Add(a);
        // The clock covers launching dotnet, running the script, writing the shot and process
        // exit.
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Errors are drained in the background while output is read; otherwise a child that fills
        // the error pipe would block and never close its output.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"the app failed (exit {p.ExitCode}): {err.Result.Trim()}");
            return -1;
        }
        return sw.Elapsed.TotalMilliseconds;
    }

    static void InProcess(string tmp)
    {
        // One clock runs through all the phases, and each is the difference of two readings:
        // prepare 40 and load 100 print a scene load of 60 ms.
        var sw = Stopwatch.StartNew();
        var o = new AppStartup.Options(true, null, null, Path.Combine(tmp, "inproc"), Path.Combine(tmp, "inproc-settings.json"));
        File.WriteAllText(o.SettingsFile!, "{\"startEmbeddedServices\": false, \"ipEchoUrl\": \"http://127.0.0.1:9/\"}");
        var services = AppStartup.Prepare(o);
        double prepare = sw.Elapsed.TotalMilliseconds;
        var scene = AppStartup.LoadScene();
        double load = sw.Elapsed.TotalMilliseconds;
        using var host = new HeadlessHost(scene);
        host.Step();
        double frame = sw.Elapsed.TotalMilliseconds;
        host.Snapshot().Dispose();
        double drawn = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"in-process first start: settings {prepare:F0} ms, scene load {load - prepare:F0} ms, first frame {frame - load:F0} ms, first draw {drawn - frame:F0} ms, total {drawn:F0} ms");

        // The home page after the tutorial is closed, redrawn in full.
        host.Scene.FindByPath("Canvas/TutoBox")?.SetActive(false);
        host.RunUntilIdle();
        // Five draws go unrecorded so that first-use costs stay out of the 50 samples.
        for (int i = 0; i < 5; i++) host.Snapshot().Dispose();
        var samples = new List<double>();
        for (int i = 0; i < 50; i++)
        {
            var t = Stopwatch.StartNew();
            host.Snapshot().Dispose();
            samples.Add(t.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"home page full redraw 1080x1920: {Stats.Ms(samples)}");
        // Services are shut down here, before the host, whose using ends with the method.
        services.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
