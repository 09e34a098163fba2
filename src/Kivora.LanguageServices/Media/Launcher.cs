namespace Kivora.LanguageServices.Media;

/// <summary>
/// How Tesseract is started: under a memory limit (util-linux prlimit) and a time limit of its own (coreutils
/// timeout), so a huge picture cannot take the machine's memory and a reading orphaned by a killed server
/// still ends. Each wrapper is used only where it is installed.
/// </summary>
internal static class Launcher
{
    static readonly string? Prlimit = Find("prlimit");
    static readonly string? Timeout = Find("timeout");

    /// <summary>The program to start: the first wrapper there is, else Tesseract itself.</summary>
    public static string ProgramFor(string tesseract) => Prlimit ?? Timeout ?? tesseract;

    /// <summary>The wrappers' arguments up to and including the Tesseract program.</summary>
    public static IEnumerable<string> Arguments(OcrOptions o, string tesseract)
    {
        if (Prlimit != null && o.MaxMemoryMegabytes > 0) yield return $"--as={o.MaxMemoryMegabytes * 1024L * 1024L}";
        else if (Prlimit != null) yield return "--as=unlimited";
        if (Timeout != null)
        {
            if (Prlimit != null) yield return Timeout;
            yield return "--kill-after=5";
            yield return (Math.Max(1, o.TimeoutSeconds) + 5).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (Prlimit != null || Timeout != null) yield return tesseract;
    }

    /// <summary>True when the run ended for want of memory (an allocation failed, or the program died of a signal it raises then).</summary>
    public static bool OutOfMemory(int exitCode, string errors) =>
        errors.Contains("alloc", StringComparison.OrdinalIgnoreCase) && errors.Contains("fail", StringComparison.OrdinalIgnoreCase)
        || errors.Contains("out of memory", StringComparison.OrdinalIgnoreCase)
        || errors.Contains("bad_alloc", StringComparison.Ordinal)
        || errors.Contains("failed to map segment", StringComparison.Ordinal)
        || errors.Contains("Cannot allocate memory", StringComparison.Ordinal)
        || errors.Contains("Thread creation failed", StringComparison.Ordinal)
        || exitCode is 134 or 139;

    /// <summary>The full path of <paramref name="program"/>: itself when it names a path, else looked up on PATH.</summary>
    public static string? Find(string program)
    {
        if (string.IsNullOrWhiteSpace(program)) return null;
        if (program.Contains('/')) return File.Exists(program) ? Path.GetFullPath(program) : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
