using System.Diagnostics;

namespace Kivora.Tests;

/// <summary>
/// A real small file system: a tmpfs of a few pages mounted on a folder (needs root), which can be filled to
/// the last byte or remounted read-only. Unmounted when disposed.
/// </summary>
public sealed class CoreSmallDisk : IDisposable
{
    public string Path { get; }
    bool _mounted;

    public CoreSmallDisk(string folder, int kilobytes = 64)
    {
        Path = folder;
        Directory.CreateDirectory(folder);
        _mounted = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", folder);
        if (!_mounted) throw new InvalidOperationException("cannot mount a tmpfs on " + folder);
    }

    /// <summary>Fills every free byte with a file of its own (deleted again by <see cref="Free"/>).</summary>
    public void Fill()
    {
        using var fs = new FileStream(System.IO.Path.Combine(Path, ".filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try { while (true) fs.Write(block); }
        catch (IOException) { }
        // Single bytes into the last partial page.
        try { while (true) fs.Write(block, 0, 1); }
        catch (IOException) { }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, ".filler"));

    public void ReadOnly(bool on) =>
        Assert.True(Run("mount", "-o", "remount," + (on ? "ro" : "rw"), Path), "cannot remount " + Path);

    public void Dispose()
    {
        if (!_mounted) return;
        _mounted = false;
        Run("umount", "-l", Path);
    }

    /// <summary>Whether a tmpfs can be mounted here (root, and a kernel and container that allow it).</summary>
    public static bool Available => _available.Value;

    static readonly Lazy<bool> _available = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        string probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kivora-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (!Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", probe)) return false;
            Run("umount", probe);
            return true;
        }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    });

    static bool Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A fact that needs <see cref="CoreSmallDisk"/>; skipped, with the reason, where no tmpfs can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!CoreSmallDisk.Available) Skip = "mounting a small tmpfs needs root and a system that allows it";
    }
}
