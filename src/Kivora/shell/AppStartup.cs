using Kivora.Engine;
using Kivora.Engine.Hosting;
using Kivora.Engine.Layouts;
using Kivora.Platform;
using Kivora.Services;

namespace Kivora.Shell;

/// <summary>
/// The program's start-up: command line, data folder, settings, embedded language services, resources and
/// the scene; then the window, or the automation script on the headless host.
/// </summary>
public static class AppStartup
{
    public const string USAGE =
        "usage: Kivora [--headless --script FILE --out DIR] [--data DIR] [--settings FILE] [--exit-after-first-frame]";

    /// <summary>The command line, checked.</summary>
    /// <param name="ExitAfterFirstFrame">Draw the first frame in the window, then close as the close button does (benchmarks, install checks).</param>
    public sealed record Options(bool Headless, string? Script, string? OutDir, string? DataDir, string? SettingsFile, bool ExitAfterFirstFrame = false);

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a one-line reason.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        bool headless = false, exitAfterFirstFrame = false;
        string? script = null, outDir = null, data = null, settings = null;
        for (int i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new ArgumentException($"{args[i]} needs a value");
                return args[++i];
            }
            switch (args[i])
            {
                case "--headless": headless = true; break;
                case "--script": script = Value(); break;
                case "--out": outDir = Value(); break;
                case "--data": data = Value(); break;
                case "--settings": settings = Value(); break;
                case "--exit-after-first-frame": exitAfterFirstFrame = true; break;
                default: throw new ArgumentException($"unknown argument \"{args[i]}\"");
            }
        }
        if (headless && script == null) throw new ArgumentException("--headless needs --script FILE");
        if (headless && outDir == null) throw new ArgumentException("--headless needs --out DIR");
        if (!headless && (script != null || outDir != null)) throw new ArgumentException("--script and --out need --headless");
        if (headless && exitAfterFirstFrame) throw new ArgumentException("--exit-after-first-frame is for the window, not --headless");
        if (script != null && !File.Exists(script)) throw new ArgumentException($"script \"{script}\" does not exist");
        return new Options(headless, script, outDir, data, settings, exitAfterFirstFrame);
    }

    /// <summary>Where the packaged layouts and resources are: next to the binary.</summary>
    public static string AppFolder { get; set; } = AppContext.BaseDirectory;

    /// <summary>
    /// Everything before the scene: data folder, settings, embedded services, resources and component types.
    /// The returned services are disposed when the app ends.
    /// </summary>
    public static EmbeddedServices Prepare(Options o)
    {
        var settings = LoadSettings(o);
        var services = EmbeddedServices.StartInBackground(settings);
        LayoutTypes.Register(typeof(AppStartup).Assembly);
        return services;
    }

    /// <summary>The data folder, the settings and where layouts and resources are.</summary>
    static AppSettings LoadSettings(Options o)
    {
        if (o.DataDir != null) Application.persistentDataPath = o.DataDir;
        var argsForSettings = o.SettingsFile != null ? new[] { "--settings", o.SettingsFile } : Array.Empty<string>();
        var settings = AppSettings.LoadForStartup(argsForSettings);
        Resources.RootPath = Path.Combine(AppFolder, "Resources");
        LayoutLoader.DefaultRoot = Path.Combine(AppFolder, "Layouts");
        return settings;
    }

    /// <summary>Loads the scene (creation phase); the start phase runs before the first frame's updates.</summary>
    public static Scene LoadScene() => SceneBootstrap.Load(LayoutLoader.DefaultRoot);

    /// <summary>Runs the app; the exit code of the process.</summary>
    public static int Run(string[] args)
    {
        StartTrace.Mark("main");
        Options o;
        try { o = Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("kivora: " + ex.Message);
            Console.Error.WriteLine(USAGE);
            return 2;
        }

        // One app per data folder: a second one says so and ends before it touches anything there.
        string dataDir = Path.GetFullPath(o.DataDir ?? Application.persistentDataPath);
        using var folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock == null)
        {
            TellAlreadyRunning(dataDir, o.Headless);
            return EXIT_ALREADY_RUNNING;
        }

        EmbeddedServices? services = null;
        Task<Scene>? loading = null;
        Task<EmbeddedServices>? starting = null;
        try
        {
            if (o.Headless)
            {
                services = Prepare(o);
                return RunScript(LoadScene(), o.Script!, o.OutDir!);
            }
            var settings = LoadSettings(o);
            StartTrace.Mark("settings");
            // The services' start (pointing the settings at their ports) and the scene each happen on a thread of their
            // own while this one opens the window (SDL's start mostly waits on the X server and the GL driver); both are
            // done before the first frame's start phase, which takes the settings. The services' data load waits for
            // the first frame, so its collections do not pause it; requests wait for the services.
            var engine = new Kivora.Engine.Hosting.Engine();
            starting = Task.Factory.StartNew(() =>
            {
                var started = EmbeddedServices.StartInBackground(settings, held: true);
                StartTrace.Mark("services started");
                return started;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // Threads of their own: they block for a while, and what they leave in per-thread caches ends with them.
            loading = Task.Factory.StartNew(() =>
            {
                LayoutTypes.Register(typeof(AppStartup).Assembly);
                var scene = LoadScene();
                StartTrace.Mark("scene loaded");
                return scene;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            try { RunWindow(engine, loading, starting, o.ExitAfterFirstFrame); }
            catch (InvalidOperationException ex) when (ex.Message.StartsWith("SDL could not start video", StringComparison.Ordinal))
            {
                // No display: say how to get one rather than just failing.
                Console.Error.WriteLine("kivora: " + OneLine(ex.Message)
                    + " (run it on a desktop session, set DISPLAY, or use --headless --script FILE --out DIR)");
                return 1;
            }
            return 0;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Console.Error.WriteLine("kivora: " + OneLine(ex.Message));
            return 1;
        }
        finally
        {
            // The services are known once their thread has started them (the window may have failed first).
            try { loading?.Wait(); }
            catch (AggregateException) { }
            try { services ??= starting?.GetAwaiter().GetResult(); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { }
            services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// The window until it is closed. SIGINT and SIGTERM close it as its close button does (the loop ends, the
    /// services stop in the caller, exit code 0).
    /// </summary>
    static void RunWindow(Kivora.Engine.Hosting.Engine engine, Task<Scene> loading, Task<EmbeddedServices> starting, bool exitAfterFirstFrame)
    {
        bool released = false;
        var options = new SdlHostOptions
        {
            AfterIteration = h =>
            {
                if (h.FramesPresented == 0 || h.IsClosed) return;
                if (!released)
                {
                    released = true;
                    starting.Result.Go();
                }
                if (!exitAfterFirstFrame) return;
                Console.WriteLine($"kivora: first frame {FirstFrameMs():F0} ms after the process started");
                h.Close();
            },
        };
        using var host = new SdlHost(engine, options);
        StartTrace.Mark("sdl host");
        // The settings are pointed at the services before the start phase takes them.
        starting.GetAwaiter().GetResult();
        engine.Scene = loading.GetAwaiter().GetResult();
        StartTrace.Mark("scene taken");
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext ctx)
        {
            ctx.Cancel = true;
            host.Close();
        }
        using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal);
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal);
        host.RunUntilClosed();
    }

    static double FirstFrameMs() =>
        (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Exit code of a second app started on a data folder another one is using.</summary>
    public const int EXIT_ALREADY_RUNNING = 3;

    // On stderr always; in a window session also in a message box, since nobody reads stderr there. The system's
    // box draws with the X server's core fonts, which have no Korean or Japanese: it says it in English.
    static void TellAlreadyRunning(string dataDir, bool headless)
    {
        Resources.RootPath = Path.Combine(AppFolder, "Resources");
        string en = UiLabel.Fill(UiText.Learner(KEY_ALREADY_RUNNING, 0), dataDir);
        Console.Error.WriteLine("kivora: " + en);
        if (headless) return;
        try { SdlMessageBox.Show("Kivora", en.Replace(": ", ":\n").Replace(". ", ".\n")); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException) { }
    }

    const string KEY_ALREADY_RUNNING = "already_running";

    static int RunScript(Scene scene, string script, string outDir)
    {
        using var host = new HeadlessHost(scene);
        var driver = new ScriptDriver(host, outDir);
        try
        {
            driver.RunFile(script);
            return 0;
        }
        catch (ScriptException ex)
        {
            Console.Error.WriteLine("kivora: " + OneLine(ex.Message));
            return 1;
        }
    }

    static string OneLine(string s) => s.Replace("\r", " ").Replace("\n", " ");
}
