using System.Diagnostics;

namespace Kivora.Platform;

/// <summary>
/// On Linux, links go through xdg-open, which exists on most desktops but may have no program behind it; the
/// desktop's default for the scheme (xdg-mime) tells. Elsewhere the system always has one.
/// </summary>
public sealed class SystemLinkHandlers : ILinkHandlers
{
    static readonly string[] KnownSchemes = ["mailto", "http", "https"];

    public bool CanOpen(string scheme)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!KnownSchemes.Contains(scheme)) return false;
        if (ExecutableOnPath("xdg-open") == null) return false;
        if (scheme != "mailto" && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("BROWSER"))) return true;
        var mime = ExecutableOnPath("xdg-mime");
        return mime != null && Query(mime, "x-scheme-handler/" + scheme).Length > 0;
    }

    /// <summary>The full path of <paramref name="name"/> in a folder of <paramref name="searchPath"/> (else PATH), or null.</summary>
    public static string? ExecutableOnPath(string name, string? searchPath = null)
    {
        foreach (var dir in (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    // The scheme is one of ours, never the learner's text; it goes in as one argument.
    static string Query(string program, string mimeType)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("query");
            info.ArgumentList.Add("default");
            info.ArgumentList.Add(mimeType);
            using var p = Process.Start(info);
            if (p == null) return "";
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return ""; }
            return p.ExitCode == 0 ? output.Result.Trim() : "";
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            AppLog.Line("xdg-mime failed: " + ex.Message);
            return "";
        }
    }
}
