/*
 * Measures how much processor time the SDL window host uses while a static screen is showing. Run
 * optionally starts a private X server, lets the host draw its first frames, takes baselines, and
 * then blocks in the host's own loop until a timer posts a quit event. The report is the
 * difference between the counters before and after that loop.
 */
using System.Diagnostics;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using SDL;

namespace Kivora.Bench;

/// <summary>CPU the window host burns while nothing happens: it should sleep in SDL_WaitEventTimeout.</summary>
internal static class IdleBench
{
    public static unsafe int Run(string[] args)
    {
        string driver = "offscreen";
        double seconds = 5;
        for (int i = 0; i < args.Length; i++)
        {
            // Flags without a value and unknown arguments are ignored, which keeps the defaults.
            if (args[i] == "--driver" && i + 1 < args.Length) driver = args[++i];
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        }
        SdlDisplay? display = null;
        // An empty DISPLAY counts as missing; only then is an Xvfb started, and this method owns
        // it and disposes it.
        if (driver == "x11" && Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            var xvfb = SdlDisplay.FindXvfb();
            if (xvfb == null) { Console.Error.WriteLine("x11 needs a DISPLAY or Xvfb"); return 1; }
            display = SdlDisplay.Start(xvfb);
            Console.WriteLine($"  (own Xvfb pid {display.ProcessId} on {display.Display})");
        }
        try
        {
            var engine = new Kivora.Engine.Hosting.Engine(new Scene());
            BenchScenes.ScreenTree(engine.Scene);
            using var host = new SdlHost(engine, new SdlHostOptions { VideoDriver = driver });
            // Settle: first frames draw, then the host should go quiet.
            for (int i = 0; i < 10; i++) host.Step(wait: false);
            // Baselines are taken after the settling steps, so start-up frames do not count as
            // idle work.
            long framesBefore = host.FramesPresented, iterationsBefore = host.Iterations;
            var proc = Process.GetCurrentProcess();
            // Process caches what it has read, so it is refreshed before each reading of the
            // processor time.
            proc.Refresh();
            var cpuBefore = proc.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            // SDL_PushEvent may be called from any thread: a timer ends the idle run.
            using var timer = new Timer(_ =>
            {
                var ev = new SDL_Event();
                ev.quit.type = SDL_EventType.SDL_EVENT_QUIT;
                // SDL copies the event into its queue, so passing the address of a local is
                // enough.
                SDL3.SDL_PushEvent(&ev);
            }, null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
            host.RunUntilClosed();
            wall.Stop();
            proc.Refresh();
            var cpu = proc.TotalProcessorTime - cpuBefore;
            // The time covers all threads of the process: 0.05 s of CPU in 5 s of wall time prints
            // as 1.0 %, and several busy threads could exceed 100 %.
            Console.WriteLine($"idle {host.VideoDriver} {host.PixelWidth}x{host.PixelHeight}: {cpu.TotalSeconds:F3} s CPU in {wall.Elapsed.TotalSeconds:F2} s wall " +
                              $"({100 * cpu.TotalSeconds / wall.Elapsed.TotalSeconds:F1} % of one core), " +
                              $"{host.Iterations - iterationsBefore} wake-ups, {host.FramesPresented - framesBefore} frames drawn");
        }
        finally
        {
            // Runs after the host, declared inside the try block, has been disposed, so the window
            // closes before its display goes away.
            display?.Dispose();
        }
        return 0;
    }
}
