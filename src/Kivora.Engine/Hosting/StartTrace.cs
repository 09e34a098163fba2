namespace Kivora.Engine.Hosting;

/// <summary>
/// With KIVORA_TRACE_START=1, one stderr line per start-up step: time since the process started, thread, collections
/// so far, managed heap and resident set. Off, a mark costs one field read.
/// </summary>
public static class StartTrace
{
    static readonly bool On = Environment.GetEnvironmentVariable("KIVORA_TRACE_START") == "1";

    public static void Mark(string step)
    {
        if (!On) return;
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"start {since.TotalMilliseconds,7:F1} ms [thread {Environment.CurrentManagedThreadId}] {step}: "
            + $"gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, heap {GC.GetTotalMemory(false) >> 20} MiB, {Resident()}");
    }

    static string Resident()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return "resident " + line[6..].Trim();
        return "";
    }
}
