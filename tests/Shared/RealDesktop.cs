using System.Diagnostics;

namespace Kivora.Testing;

/// <summary>
/// Real X input for window tests: xdotool sends XTEST events (what a mouse and keyboard send) to a display,
/// and an IBus session with its Hangul engine is a real Korean input method on that display.
/// </summary>
public static class RealDesktop
{
    /// <summary>Full path of a program on PATH, or null.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>True under CI=true, where a missing tool is a failure, not a skip.</summary>
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Runs xdotool on <paramref name="display"/> and waits for it; throws when it fails.</summary>
    public static string Xdo(string display, params string[] args)
    {
        using var p = Process.Start(XdoStart(display, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>Starts xdotool without waiting (the window's loop must run meanwhile to take the events).</summary>
    public static Process XdoAsync(string display, params string[] args) => StartDrained(XdoStart(display, args));

    static ProcessStartInfo XdoStart(string display, string[] args)
    {
        var psi = new ProcessStartInfo(Find("xdotool") ?? throw new InvalidOperationException("xdotool is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Starts a process whose redirected output is read and dropped (so it never blocks on a full pipe).</summary>
    public static Process StartDrained(ProcessStartInfo psi)
    {
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}

/// <summary>
/// A private IBus session on one X display: its own D-Bus session bus, home and settings (GLib key file with the
/// Hangul engine starting in Hangul mode), ibus-daemon with its XIM server, engine "hangul". Every process it
/// started carries a marker in its environment and is ended by PID on dispose.
/// </summary>
public sealed class IbusSession : IDisposable
{
    readonly string _home;
    readonly string _marker = "kivora-ime-" + Guid.NewGuid().ToString("N");
    readonly List<Process> _started = new();

    public string Display { get; }
    public string BusAddress { get; private set; } = "";

    IbusSession(string display, string home)
    {
        Display = display;
        _home = home;
    }

    /// <summary>The programs an IBus session needs, or the first one missing.</summary>
    public static string? Missing()
    {
        foreach (var p in new[] { "dbus-daemon", "ibus-daemon", "ibus", "xdotool" })
            if (RealDesktop.Find(p) == null) return p;
        if (!File.Exists("/usr/libexec/ibus-engine-hangul") && !File.Exists("/usr/lib/ibus/ibus-engine-hangul")) return "ibus-hangul";
        return null;
    }

    public static IbusSession Start(string display)
    {
        var home = Path.Combine(Path.GetTempPath(), "kivora-ibus-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(home, "config", "glib-2.0", "settings"));
        File.WriteAllText(Path.Combine(home, "config", "glib-2.0", "settings", "keyfile"),
            "[org/freedesktop/ibus/engine/hangul]\ninitial-input-mode='hangul'\n");
        var s = new IbusSession(display, home);
        try { s.Run(); }
        catch { s.Dispose(); throw; }
        return s;
    }

    ProcessStartInfo Info(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var env = psi.Environment;
        env["DISPLAY"] = Display;
        env["HOME"] = _home;
        env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        env["XDG_CACHE_HOME"] = Path.Combine(_home, "cache");
        env["GSETTINGS_BACKEND"] = "keyfile";
        env["NO_AT_BRIDGE"] = "1";
        env["KIVORA_IME_SESSION"] = _marker;
        if (BusAddress.Length > 0) env["DBUS_SESSION_BUS_ADDRESS"] = BusAddress;
        return psi;
    }

    void Run()
    {
        var bus = Process.Start(Info("dbus-daemon", "--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(_home, "bus")))!;
        _started.Add(bus);
        bus.ErrorDataReceived += (_, _) => { };
        bus.BeginErrorReadLine();
        var line = bus.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException("dbus-daemon did not report its address");
        BusAddress = line.Result.Trim();

        var daemon = Process.Start(Info("ibus-daemon", "--xim", "--panel=disable", "--replace"))!;
        _started.Add(daemon);
        daemon.OutputDataReceived += (_, _) => { };
        daemon.ErrorDataReceived += (_, _) => { };
        daemon.BeginOutputReadLine();
        daemon.BeginErrorReadLine();

        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            if (Ibus("engine", "hangul") == 0 && IbusOut("engine").Trim() == "hangul") break;
            if (DateTime.UtcNow > until) throw new InvalidOperationException("ibus did not take the hangul engine");
            Thread.Sleep(200);
        }
    }

    int Ibus(params string[] args)
    {
        using var p = Process.Start(Info("ibus", args))!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10000);
        return p.HasExited ? p.ExitCode : -1;
    }

    string IbusOut(params string[] args)
    {
        using var p = Process.Start(Info("ibus", args))!;
        var o = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10000);
        return o;
    }

    /// <summary>Processes of this session: those it started and those they spawned (the XIM server and engine detach).</summary>
    IEnumerable<int> OwnProcesses()
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            byte[] env;
            try { env = File.ReadAllBytes(Path.Combine(dir, "environ")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (System.Text.Encoding.UTF8.GetString(env).Contains("KIVORA_IME_SESSION=" + _marker, StringComparison.Ordinal)) yield return pid;
        }
    }

    public void Dispose()
    {
        foreach (int pid in OwnProcesses().ToList())
            try { using var p = Process.GetProcessById(pid); p.Kill(); p.WaitForExit(2000); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        foreach (var p in _started) p.Dispose();
        try { Directory.Delete(_home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
