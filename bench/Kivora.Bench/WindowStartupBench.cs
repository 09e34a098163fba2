using System.Diagnostics;
using System.Globalization;
using SDL;
using SkiaSharp;
using Topten.RichTextKit;

namespace Kivora.Bench;

/// <summary>
/// Start-up of the built app in a real window beside the floor: a bare SDL3 + Skia + RichTextKit window that
/// draws one Korean line (this program's <c>floor-window</c> command). Each child reports when its first frame
/// was presented; peak memory is read from /proc while it runs. Needs a display (DISPLAY, e.g. Xvfb).
/// Usage: window-startup [runs] [--app PATH] [--before PATH].
/// </summary>
internal static unsafe class WindowStartupBench
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5;
        // --app PATH measures another build of the app (a published one) instead of the one beside this program;
        // --before PATH measures a second build (an earlier commit's) in the same run, its runs between the others'.
        string? other = args.SkipWhile(a => a != "--app").Skip(1).FirstOrDefault();
        string? before = args.SkipWhile(a => a != "--before").Skip(1).FirstOrDefault();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window-startup needs a display: run it under Xvfb (DISPLAY=:N)");
            return 2;
        }
        var dir = Path.Combine(Path.GetTempPath(), "kivora-bench-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string bench = Path.Combine(AppContext.BaseDirectory, "Kivora.Bench");
            string app = other ?? Path.Combine(AppContext.BaseDirectory, "Kivora");
            string off = Path.Combine(dir, "off.json");
            File.WriteAllText(off, "{\"startEmbeddedServices\": false}");
            var cases = new List<(string Name, Func<int, (string File, string[] Args)> Command)>
            {
                ("floor (SDL3 + Skia + RichTextKit, one line)", i => (bench, ["floor-window"])),
            };
            void Add(string name, string path, string tag)
            {
                cases.Add((name + ", embedded services on", i => (path, ["--exit-after-first-frame", "--data", Path.Combine(dir, tag + "on" + i)])));
                cases.Add((name + ", embedded services off", i => (path, ["--exit-after-first-frame", "--data", Path.Combine(dir, tag + "off" + i), "--settings", off])));
            }
            if (before != null) Add("before: Kivora", before, "b");
            Add("Kivora", app, "a");
            // Round by round, so a busy moment of the shared machine falls on every case alike.
            var samples = cases.Select(_ => new List<(double Ms, double Mib)>()).ToList();
            for (int i = 0; i < runs; i++)
                for (int c = 0; c < cases.Count; c++)
                {
                    var (file, childArgs) = cases[c].Command(i);
                    var r = MeasureOnce(file, childArgs);
                    if (r == null) return 1;
                    samples[c].Add(r.Value);
                }
            var floor = Median(samples[0]);
            for (int c = 0; c < cases.Count; c++) Report(cases[c].Name, Median(samples[c]), floor);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void Report(string name, (double Ms, double Mib) r, (double Ms, double Mib) floor) =>
        Console.WriteLine($"{name,-46} first frame {r.Ms,6:F0} ms ({r.Ms / floor.Ms:F2}x)   peak memory {r.Mib,5:F0} MiB ({r.Mib / floor.Mib:F2}x)");

    /// <summary>Median first-frame time and median peak resident memory of the samples.</summary>
    static (double Ms, double Mib) Median(List<(double Ms, double Mib)> samples)
    {
        var times = samples.Select(s => s.Ms).Order().ToList();
        var peaks = samples.Select(s => s.Mib).Order().ToList();
        return (times[times.Count / 2], peaks[peaks.Count / 2]);
    }

    /// <summary>One child process: when it reported its first frame, and its peak resident memory over its whole run.</summary>
    static (double Ms, double Mib)? MeasureOnce(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        long peakKb = 0;
        while (!p.WaitForExit(5)) peakKb = Math.Max(peakKb, PeakKb(p.Id));
        var line = stdout.Result.Split('\n').FirstOrDefault(l => l.Contains("first frame", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"{Path.GetFileName(file)} failed (exit {p.ExitCode}): {stderr.Result.Trim()} {stdout.Result.Trim()}");
            return null;
        }
        var ms = line.Split(' ').Select(w => double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN).First(v => !double.IsNaN(v));
        return (ms, peakKb / 1024.0);
    }

    static long PeakKb(int pid)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{pid}/status"))
                if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>The floor: a window, one Korean line laid out with RichTextKit and drawn with Skia, presented once.</summary>
    public static int Floor(string[] args)
    {
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "x11");
        if (!SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) { Console.Error.WriteLine(SDL3.SDL_GetError()); return 1; }
        var window = SDL3.SDL_CreateWindow("floor", 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        var renderer = SDL3.SDL_CreateRenderer(window, (byte*)null);
        int w, h;
        SDL3.SDL_GetWindowSizeInPixels(window, &w, &h);
        var texture = SDL3.SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
        var font = Path.Combine(AppContext.BaseDirectory, "Fonts", "NotoSansCJKkr-Regular.otf");
        var face = File.Exists(font) ? SKTypeface.FromFile(font) : SKTypeface.Default;
        var block = new TextBlock { MaxWidth = w - 40 };
        block.AddText("안녕하세요, 한국어를 배워요.", new Style { FontSize = 32, FontFamily = face.FamilyName });
        surface.Canvas.Clear(SKColors.White);
        block.Paint(surface.Canvas, new SKPoint(20, 40));
        surface.Canvas.Flush();
        using (var pixmap = surface.PeekPixels()) SDL3.SDL_UpdateTexture(texture, null, pixmap.GetPixels(), pixmap.RowBytes);
        SDL3.SDL_RenderClear(renderer);
        SDL3.SDL_RenderTexture(renderer, texture, null, null);
        SDL3.SDL_RenderPresent(renderer);
        Console.WriteLine($"floor: first frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
        SDL3.SDL_DestroyTexture(texture);
        SDL3.SDL_DestroyRenderer(renderer);
        SDL3.SDL_DestroyWindow(window);
        SDL3.SDL_Quit();
        return 0;
    }
}
