using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Microsoft.Extensions.Options;

namespace Kivora.LanguageServices.Media;

/// <summary>The outcome of reading one picture.</summary>
public readonly record struct OcrResult(string? Text, string? Error, bool ProgramMissing = false, bool Busy = false);

/// <summary>
/// Reads the text in a picture with the Tesseract program: the picture goes to a private temporary file,
/// the program gets it through an argument list (never a shell), and the file is removed afterwards.
/// </summary>
public sealed class TesseractOcr : IDisposable
{
    /// <summary>Prefix of the private folder each reading works in.</summary>
    public const string WorkFolderPrefix = "kivora-ocr-";

    readonly OcrOptions _o;
    readonly SemaphoreSlim _gate;
    readonly int _slots;
    int _waiting;
    readonly System.Collections.Concurrent.ConcurrentDictionary<int, Process> _running = new();

    public TesseractOcr(IOptions<OcrOptions> options)
    {
        _o = options.Value;
        _slots = _o.MaxConcurrent > 0 ? _o.MaxConcurrent : Environment.ProcessorCount;
        _gate = new SemaphoreSlim(_slots);
    }

    /// <summary>The folder the readings' private folders go in.</summary>
    public string WorkRoot => WorkRootOf(_o);

    internal static string WorkRootOf(OcrOptions o)
    {
        if (!string.IsNullOrWhiteSpace(o.WorkDirectory)) return Path.GetFullPath(o.WorkDirectory);
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            cache = string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".cache");
        }
        return Path.Combine(cache, "kivora", "ocr");
    }

    /// <summary>The text found, lines joined with "\n" (empty when none); or the reason it could not be read.</summary>
    public async Task<OcrResult> ReadAsync(byte[] image, string extension, CancellationToken ct)
    {
        // Beyond the running slots only a bounded queue waits; the rest are told to come back.
        if (Interlocked.Increment(ref _waiting) > _slots + Math.Max(0, _o.MaxQueued))
        {
            Interlocked.Decrement(ref _waiting);
            return new OcrResult(null, "too many pictures are being read; try again shortly", Busy: true);
        }
        try
        {
            await _gate.WaitAsync(ct);
        }
        catch
        {
            Interlocked.Decrement(ref _waiting);
            throw;
        }
        string dir = Path.Combine(WorkRoot, WorkFolderPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(WorkRoot);
            Directory.CreateDirectory(dir);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string file = Path.Combine(dir, "image" + extension);
            await File.WriteAllBytesAsync(file, image, ct);
            (OcrResult Result, double Score)? best = null;
            foreach (var mode in Modes())
            {
                var (result, score) = await RunAsync(file, Path.Combine(dir, "out" + mode), mode, ct);
                if (result.Error != null) return result;
                if (best == null || score > best.Value.Score) best = (result, score);
            }
            return best?.Result ?? new OcrResult("", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new OcrResult(null, "the picture could not be stored for reading: " + e.Message);
        }
        finally
        {
            _gate.Release();
            Interlocked.Decrement(ref _waiting);
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Removes the work folders a stopped or killed server left behind. Only folders older than twice the time
    /// limit go, so a second server sharing the folder keeps the ones it is reading.
    /// </summary>
    public int SweepLeftovers()
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(WorkRoot)) return 0;
            var cutoff = DateTime.UtcNow - TimeSpan.FromSeconds(2 * Math.Max(1, _o.TimeoutSeconds));
            foreach (var d in Directory.EnumerateDirectories(WorkRoot, WorkFolderPrefix + "*"))
            {
                try
                {
                    if (Directory.GetLastWriteTimeUtc(d) > cutoff) continue;
                    Directory.Delete(d, recursive: true);
                    removed++;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Ends every program still running (the server is stopping).</summary>
    public void KillAll()
    {
        foreach (var p in _running.Values)
        {
            try { p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            catch (System.ComponentModel.Win32Exception) { }
        }
    }

    /// <summary>Programs running now (tests).</summary>
    internal int RunningCount => _running.Count;

    public void Dispose()
    {
        KillAll();
        _gate.Dispose();
    }

    IEnumerable<string> Modes()
    {
        var modes = (_o.PageSegmentationModes ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(m => int.TryParse(m, out int n) && n is >= 0 and <= 13).ToList();
        return modes.Count > 0 ? modes : ["3"];
    }

    /// <summary>Tesseract's word confidences weighted by the words' letters: how much text it is sure it read.</summary>
    internal static double Score(string tsv)
    {
        double score = 0;
        foreach (var line in tsv.Split('\n').Skip(1))
        {
            var cols = line.Split('\t');
            if (cols.Length < 12 || cols[0] != "5") continue;
            if (!double.TryParse(cols[10], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double conf) || conf <= 0) continue;
            score += conf / 100 * cols[11].Count(char.IsLetterOrDigit);
        }
        return score;
    }

    async Task<(OcrResult, double)> RunAsync(string file, string outBase, string mode, CancellationToken ct)
    {
        if (Launcher.Find(_o.TesseractPath) is not { } tesseract)
            return (new(null, $"text detection needs the tesseract program (\"{_o.TesseractPath}\" was not found); install the Debian packages tesseract-ocr and tesseract-ocr-kor", ProgramMissing: true), 0);
        var psi = new ProcessStartInfo(Launcher.ProgramFor(tesseract))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            CreateNoWindow = true,
        };
        foreach (var a in Launcher.Arguments(_o, tesseract)) psi.ArgumentList.Add(a);
        foreach (var a in new[] { file, outBase, "-l", _o.Languages, "--psm", mode, "txt", "tsv" }) psi.ArgumentList.Add(a);
        psi.Environment["OMP_THREAD_LIMIT"] = "1";
        Process process;
        try
        {
            process = Process.Start(psi) ?? throw new Win32Exception("not started");
        }
        catch (Win32Exception e)
        {
            return (new(null, $"text detection needs the tesseract program (\"{_o.TesseractPath}\": {e.Message}); install the Debian packages tesseract-ocr and tesseract-ocr-kor", ProgramMissing: true), 0);
        }
        _running[process.Id] = process;
        using (process)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, _o.TimeoutSeconds)));
            var stdout = process.StandardOutput.ReadToEndAsync(timeout.Token);
            var stderr = process.StandardError.ReadToEndAsync(timeout.Token);
            try
            {
                await process.WaitForExitAsync(timeout.Token);
                await stdout;
                string errors = await stderr;
                if (process.ExitCode != 0)
                {
                    if (Launcher.OutOfMemory(process.ExitCode, errors))
                        return (new(null, $"the picture needs more memory than the {_o.MaxMemoryMegabytes} MB reading allows"), 0);
                    bool missingModel = errors.Contains("Failed loading language", StringComparison.Ordinal);
                    return (new(null, missingModel
                        ? $"tesseract has no model for \"{_o.Languages}\"; install tesseract-ocr-kor (and tesseract-ocr-eng)"
                        : "tesseract could not read the picture: " + OneLine(errors), ProgramMissing: missingModel), 0);
                }
                string text = File.Exists(outBase + ".txt") ? await File.ReadAllTextAsync(outBase + ".txt", Encoding.UTF8, ct) : "";
                string tsv = File.Exists(outBase + ".tsv") ? await File.ReadAllTextAsync(outBase + ".tsv", Encoding.UTF8, ct) : "";
                return (new(Clean(text), null), Score(tsv));
            }
            catch (OperationCanceledException)
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                if (ct.IsCancellationRequested) throw;
                return (new(null, $"tesseract took longer than {_o.TimeoutSeconds} s"), 0);
            }
            finally
            {
                _running.TryRemove(process.Id, out _);
            }
        }
    }

    /// <summary>Lines without trailing blanks, empty lines dropped, each ending in "\n"; empty when nothing was read.</summary>
    internal static string Clean(string raw)
    {
        var sb = new StringBuilder();
        foreach (var line in raw.Replace("\f", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var t = line.TrimEnd();
            if (t.Trim().Length == 0) continue;
            sb.Append(t).Append('\n');
        }
        return sb.ToString();
    }

    static string OneLine(string s)
    {
        var t = s.ReplaceLineEndings(" ").Trim();
        return t.Length > 200 ? t[..200] : t;
    }
}
