/*
 * Runs the tesseract program over an image once for each configured page segmentation mode and
 * keeps the text of the best-scoring run. ReadAsync takes a slot in the gate, writes the image to
 * its own temporary directory and calls RunAsync for each mode in turn. RunAsync starts the
 * process, enforces the time limit and reads the two output files, passing the text through Clean
 * and the word table through Score. Failures come back as an Error in the result, while
 * cancellation by the caller is thrown.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Microsoft.Extensions.Options;

namespace Kivora.LanguageServices.Media;

/// <summary>The outcome of reading one picture.</summary>
public readonly record struct OcrResult(string? Text, string? Error, bool ProgramMissing = false);

/// <summary>
/// Reads the text in a picture with the Tesseract program: the picture goes to a private temporary file,
/// the program gets it through an argument list (never a shell), and the file is removed afterwards.
/// </summary>
public sealed class TesseractOcr(IOptions<OcrOptions> options)
{
    readonly OcrOptions _o = options.Value;
    readonly SemaphoreSlim _gate = new(Math.Max(1, options.Value.MaxConcurrent));

    /// <summary>The text found, lines joined with "\n" (empty when none); or the reason it could not be read.</summary>
    public async Task<OcrResult> ReadAsync(byte[] image, string extension, CancellationToken ct)
    {
        // Waits outside the try, so that a cancelled wait does not reach the finally and release a
        // slot it never got.
        await _gate.WaitAsync(ct);
        string dir = Path.Combine(Path.GetTempPath(), "kivora-ocr-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // Only the owner may enter the directory. Windows is skipped because SetUnixFileMode
            // is not supported there.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            string file = Path.Combine(dir, "image" + extension);
            await File.WriteAllBytesAsync(file, image, ct);
            (OcrResult Result, double Score)? best = null;
            foreach (var mode in Modes())
            {
                var (result, score) = await RunAsync(file, Path.Combine(dir, "out" + mode), mode, ct);
                // An error in one mode ends the whole read, even when an earlier mode gave text.
                if (result.Error != null) return result;
                // The comparison is strict, so on equal scores the mode listed first wins.
                if (best == null || score > best.Value.Score) best = (result, score);
            }
            return best?.Result ?? new OcrResult("", null);
        }
        finally
        {
            // The slot is freed before the clean-up, which is harmless to the next reader because
            // each directory name is unique. A failed delete must not replace the result.
            _gate.Release();
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Keeps the whole numbers from 0 to 13 in their configured order: "6, 99,x,11" gives 6 and 11.
    /// A null setting or one with no valid entry gives "3", so at least one run takes place.
    /// </summary>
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
        // Skips the header row. Rows of level 5 are words, with the confidence (0 to 100) in
        // column 10 and the text in column 11. A word "abc1," at confidence 90 adds 0.9 * 4 = 3.6,
        // since the comma is not counted.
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
        var psi = new ProcessStartInfo(_o.TesseractPath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            CreateNoWindow = true,
        };
        foreach (var a in new[] { file, outBase, "-l", _o.Languages, "--psm", mode, "txt", "tsv" }) psi.ArgumentList.Add(a);
        // Holds each process to one OpenMP thread, so that MaxConcurrent also bounds the processor
        // load.
        psi.Environment["OMP_THREAD_LIMIT"] = "1";
        Process process;
        try
        {
            // A null return is turned into the exception that a missing program raises, so both
            // end in the same ProgramMissing answer.
            process = Process.Start(psi) ?? throw new Win32Exception("not started");
        }
        catch (Win32Exception e)
        {
            return (new(null, $"text detection needs the tesseract program (\"{_o.TesseractPath}\": {e.Message}); install the Debian packages tesseract-ocr and tesseract-ocr-kor", ProgramMissing: true), 0);
        }
        using (process)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            // The limit applies to each run, not to the whole read: two modes may hold the slot
            // for twice this time.
            timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, _o.TimeoutSeconds)));
            // Both pipes are drained while the process runs. If one filled up unread, tesseract
            // would block on writing and never exit.
            var stdout = process.StandardOutput.ReadToEndAsync(timeout.Token);
            var stderr = process.StandardError.ReadToEndAsync(timeout.Token);
            try
            {
                await process.WaitForExitAsync(timeout.Token);
                await stdout;
                string errors = await stderr;
                if (process.ExitCode != 0)
                {
                    // A missing language model is reported as ProgramMissing too, since installing
                    // a package cures both.
                    bool missingModel = errors.Contains("Failed loading language", StringComparison.Ordinal);
                    return (new(null, missingModel
                        ? $"tesseract has no model for \"{_o.Languages}\"; install tesseract-ocr-kor (and tesseract-ocr-eng)"
                        : "tesseract could not read the picture: " + OneLine(errors), ProgramMissing: missingModel), 0);
                }
                // Tesseract adds the extensions to outBase itself. An absent file counts as empty,
                // giving no text or a score of 0.
                string text = File.Exists(outBase + ".txt") ? await File.ReadAllTextAsync(outBase + ".txt", Encoding.UTF8, ct) : "";
                string tsv = File.Exists(outBase + ".tsv") ? await File.ReadAllTextAsync(outBase + ".tsv", Encoding.UTF8, ct) : "";
                return (new(Clean(text), null), Score(tsv));
            }
            catch (OperationCanceledException)
            {
                // The process may have exited already, in which case there is nothing left to
                // kill.
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                // The linked token fires for both causes: the caller's cancellation is passed on,
                // and a timeout becomes an error result.
                if (ct.IsCancellationRequested) throw;
                return (new(null, $"tesseract took longer than {_o.TimeoutSeconds} s"), 0);
            }
        }
    }

    /// <summary>Lines without trailing blanks, empty lines dropped, each ending in "\n"; empty when nothing was read.</summary>
    internal static string Clean(string raw)
    {
        var sb = new StringBuilder();
        // A form feed marks a page end and is treated as a line break. Leading blanks stay: "a
        // \n\n b\f" becomes "a\n b\n".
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
