using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kivora.LanguageServices.Media;

/// <summary>Configuration section "TextToSpeechOptions" of the speech-synthesis route.</summary>
public sealed class TextToSpeechOptions
{
    /// <summary>The espeak-ng program (a name on PATH or a full path).</summary>
    public string EspeakPath { get; set; } = "espeak-ng";
    public string Voice { get; set; } = "ko";
    /// <summary>Longest text one request may have spoken, in characters.</summary>
    public int MaxTextLength { get; set; } = 500;
    public int TimeoutSeconds { get; set; } = 20;
}

/// <summary>What a synthesis gave: WAV bytes, or an error and whether the program is missing.</summary>
public sealed record SynthesisResult(byte[]? Wav, string? Error, bool Unavailable = false);

/// <summary>
/// Speaks text through espeak-ng's Korean voice. The text goes in on standard input and the options in an
/// argument list (no shell, so no text can become an option or a command); the WAV comes back on standard output.
/// </summary>
public sealed class EspeakSynthesizer(TextToSpeechOptions options)
{
    const int MaxWavBytes = 64 << 20;

    public TextToSpeechOptions Options => options;

    /// <param name="rate">speaking rate, 1 = normal (espeak-ng's 175 words a minute), clamped to 0.25–4</param>
    public async Task<SynthesisResult> SynthesizeAsync(string text, double rate, CancellationToken ct)
    {
        string? program = Launcher.Find(options.EspeakPath);
        if (program == null)
            return new SynthesisResult(null, $"speech synthesis needs the program '{options.EspeakPath}' (Debian package espeak-ng)", true);
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        int wpm = (int)Math.Round(175 * Math.Clamp(rate <= 0 ? 1 : rate, 0.25, 4));
        foreach (var a in new[] { "-v", options.Voice, "-s", wpm.ToString(CultureInfo.InvariantCulture), "-b", "1", "--stdout", "--stdin" })
            psi.ArgumentList.Add(a);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, options.TimeoutSeconds)));
        using var p = new Process { StartInfo = psi };
        try { p.Start(); }
        catch (System.ComponentModel.Win32Exception e) { return new SynthesisResult(null, "espeak-ng could not start: " + e.Message, true); }
        try
        {
            var errors = p.StandardError.ReadToEndAsync(timeout.Token);
            var output = ReadBoundedAsync(p.StandardOutput.BaseStream, timeout.Token);
            // espeak-ng reads standard input line by line; one line per request keeps it one utterance.
            await p.StandardInput.WriteAsync(text.Replace('\r', ' ').Replace('\n', ' ').AsMemory(), timeout.Token);
            await p.StandardInput.WriteAsync("\n".AsMemory(), timeout.Token);
            p.StandardInput.Close();
            var wav = await output;
            await p.WaitForExitAsync(timeout.Token);
            string err = (await errors).Trim();
            if (p.ExitCode != 0 || wav == null || wav.Length < 44 || !IsWav(wav))
                return new SynthesisResult(null, "espeak-ng failed" + (err.Length > 0 ? ": " + FirstLine(err) : $" (exit {p.ExitCode})"));
            return new SynthesisResult(wav, null);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return new SynthesisResult(null, "espeak-ng took too long");
        }
        finally
        {
            if (!p.HasExited) try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
    }

    static async Task<byte[]?> ReadBoundedAsync(Stream s, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await s.ReadAsync(buffer, ct)) > 0)
        {
            if (ms.Length + n > MaxWavBytes) return null;
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    static bool IsWav(byte[] b) => b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'A' && b[10] == 'V' && b[11] == 'E';

    static string FirstLine(string s) { int i = s.IndexOf('\n'); return i < 0 ? s : s[..i]; }
}
