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

    readonly Func<string, bool>? _isKoreanWord;

    /// <param name="isKoreanWord">Whether the analyser knows a Hangul word; readings of real words win over nonsense syllables.</param>
    public TesseractOcr(IOptions<OcrOptions> options, Func<string, bool>? isKoreanWord = null)
    {
        _o = options.Value;
        _isKoreanWord = isKoreanWord;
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
            return await ReadPreparedAsync(image, file, dir, ct);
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
    /// The readings that pay, best first: the prepared picture (inverted where light text stands on dark,
    /// background flattened) in each mode, then the picture as it came in the first mode; then, when the text
    /// is far from the height Tesseract reads well, the prepared picture cut to the text found and scaled.
    /// A confident reading of known words ends the search early; so does half the time limit.
    /// </summary>
    async Task<OcrResult> ReadPreparedAsync(byte[] image, string original, string dir, CancellationToken ct)
    {
        var clock = Stopwatch.StartNew();
        var modes = Modes().ToList();
        PicturePrep? prep = null;
        try { if (!_o.Plain) prep = PicturePrep.Decode(image); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { }
        Reading? best = null, bestPrepared = null;
        string? bestFile = null, bestPreparedFile = null;
        int runs = 0;
        async Task<OcrResult?> Try(string file, string mode, bool prepared)
        {
            var (result, tsv) = await RunAsync(file, Path.Combine(dir, "out" + ++runs), mode, ct);
            if (result.Error != null) return result;
            var reading = Reading.From(result.Text ?? "", tsv, _isKoreanWord);
            if (best == null || reading.Score > best.Score) { best = reading; bestFile = file; }
            if (prepared && (bestPrepared == null || reading.Score > bestPrepared.Score)) { bestPrepared = reading; bestPreparedFile = file; }
            return null;
        }
        bool Done() => best is { Sure: true } || clock.Elapsed.TotalSeconds > Math.Max(1, _o.TimeoutSeconds) / 2.0;

        // First mode on each version: the grey and the crisp prepared ones, then the picture as it came.
        var files = new List<(string File, bool Prepared)>();
        if (prep != null)
        {
            foreach (var (name, crisp) in new[] { ("grey.png", false), ("crisp.png", true) })
            {
                string path = Path.Combine(dir, name);
                await File.WriteAllBytesAsync(path, prep.FlattenedPng(crisp), ct);
                files.Add((path, true));
            }
        }
        files.Add((original, false));
        foreach (var (file, prepared) in files)
        {
            if (await Try(file, modes[0], prepared) is { } failed) return failed;
            if (Done()) return Result(best);
        }
        // The other modes on the version read best so far.
        foreach (var mode in modes.Skip(1))
        {
            if (await Try(bestFile!, mode, bestFile != original) is { } failed) return failed;
            if (Done()) return Result(best);
        }
        if (prep != null && bestPrepared is { Box: { } box } b && ScaleFor(b) is double scale)
        {
            // Only the text found is scaled, with a margin, so a notice in a large photo stays cheap.
            int margin = Math.Max(b.TextHeight, 16);
            var crop = (Math.Max(0, box.X0 - margin), Math.Max(0, box.Y0 - margin), Math.Min(prep.Width, box.X1 + margin), Math.Min(prep.Height, box.Y1 + margin));
            long pixels = (long)((crop.Item3 - crop.Item1) * scale) * (long)((crop.Item4 - crop.Item2) * scale);
            if (pixels <= _o.MaxImagePixels)
            {
                string scaled = Path.Combine(dir, "scaled.png");
                await File.WriteAllBytesAsync(scaled, prep.FlattenedPng(bestPreparedFile!.EndsWith("crisp.png", StringComparison.Ordinal), scale, crop), ct);
                foreach (var mode in modes)
                {
                    if (await Try(scaled, mode, false) is { } failed) return failed;
                    if (Done()) break;
                }
            }
        }
        return Result(best);
    }

    /// <summary>The scale that brings the reading's text to a height Tesseract reads well; null when it already is.</summary>
    static double? ScaleFor(Reading r)
    {
        if (r.TextHeight is > 0 and < GoodTextHeightLow) return Math.Min(4, (double)PicturePrep.GoodTextHeight / r.TextHeight);
        if (r.LargeTextHeight > GoodTextHeightHigh) return Math.Max(0.15, (double)PicturePrep.GoodTextHeight / r.LargeTextHeight);
        return null;
    }

    const int GoodTextHeightLow = 20, GoodTextHeightHigh = 64;

    static OcrResult Result(Reading? best) => new(best?.Text ?? "", null);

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
    internal static double Score(string tsv) => Reading.From("", tsv, null).Score;

    async Task<(OcrResult, string)> RunAsync(string file, string outBase, string mode, CancellationToken ct)
    {
        if (Launcher.Find(_o.TesseractPath) is not { } tesseract)
            return (new(null, $"text detection needs the tesseract program (\"{_o.TesseractPath}\" was not found); install the Debian packages tesseract-ocr and tesseract-ocr-kor", ProgramMissing: true), "");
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
            return (new(null, $"text detection needs the tesseract program (\"{_o.TesseractPath}\": {e.Message}); install the Debian packages tesseract-ocr and tesseract-ocr-kor", ProgramMissing: true), "");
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
                        return (new(null, $"the picture needs more memory than the {_o.MaxMemoryMegabytes} MB reading allows"), "");
                    bool missingModel = errors.Contains("Failed loading language", StringComparison.Ordinal);
                    return (new(null, missingModel
                        ? $"tesseract has no model for \"{_o.Languages}\"; install tesseract-ocr-kor (and tesseract-ocr-eng)"
                        : "tesseract could not read the picture: " + OneLine(errors), ProgramMissing: missingModel), "");
                }
                string text = File.Exists(outBase + ".txt") ? await File.ReadAllTextAsync(outBase + ".txt", Encoding.UTF8, ct) : "";
                string tsv = File.Exists(outBase + ".tsv") ? await File.ReadAllTextAsync(outBase + ".tsv", Encoding.UTF8, ct) : "";
                return (new(Clean(text), null), tsv);
            }
            catch (OperationCanceledException)
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                if (ct.IsCancellationRequested) throw;
                return (new(null, $"tesseract took longer than {_o.TimeoutSeconds} s"), "");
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
