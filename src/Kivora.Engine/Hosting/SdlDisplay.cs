using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kivora.Engine.Hosting;

/// <summary>
/// A private X server (Xvfb) for tests and benchmarks: picks a free display itself (-displayfd),
/// points this process's native DISPLAY at it, and is killed (by its PID) on dispose.
/// </summary>
public sealed class SdlDisplay : IDisposable
{
    readonly Process process;
    readonly string? previousDisplay;

    public string Display { get; }
    public int ProcessId => process.Id;

    SdlDisplay(Process process, string display, string? previousDisplay)
    {
        this.process = process;
        Display = display;
        this.previousDisplay = previousDisplay;
    }

    /// <summary>Full path of Xvfb on PATH, or null.</summary>
    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Starts Xvfb and sets DISPLAY for native code; throws when it does not come up.</summary>
    public static SdlDisplay Start(string xvfbPath, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(xvfbPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: Xvfb chooses a free display number and writes it to our stdout pipe.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout ?? TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result) || !int.TryParse(line.Result.Trim(), out int number))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number");
        }
        var display = ":" + number;
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetNativeEnvironment("DISPLAY", display);
        return new SdlDisplay(process, display, previous);
    }

    /// <summary>
    /// .NET keeps its own copy of the environment on Unix; SDL reads the C library's, so set both.
    /// </summary>
    public static void SetNativeEnvironment(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        if (value is null) unsetenv(name);
        else setenv(name, value, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi, SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi, SetLastError = true)]
    static extern int unsetenv(string name);

    public void Dispose()
    {
        SetNativeEnvironment("DISPLAY", previousDisplay);
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
