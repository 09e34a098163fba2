/*
 * Drives the server's text:synthesize route over HTTP and judges the returned audio by measuring
 * it, not by comparing bytes. Url and Body build a request, the fixture posts it, and ReadWav
 * turns the decoded audioContent into a rate, samples and a share of loud frames. Cases that need
 * real speech return early where espeak-ng is not found. The last test calls EspeakSynthesizer
 * directly and needs neither the server nor the program.
 */
using System.Text;
using Kivora.LanguageServices.Media;

namespace Kivora.LanguageServices.Tests;

/// <summary>The speech-synthesis route through the real server and espeak-ng's Korean voice.</summary>
public sealed class TextToSpeechTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Swaps the path of the fixture's recognize address, so host and port stay those of the
    /// running server. A null key means the fixture's own key.
    /// </summary>
    string Url(string? key = null) => f.Server.SpeechUrl.Replace("/v1/speech:recognize", "/v1/text:synthesize") + "?key=" + (key ?? f.CloudKey);

    static bool HaveEspeak => Launcher.Find("espeak-ng") != null;

    static object Body(string text, string lang = "ko-KR", string encoding = "LINEAR16") => new
    {
        input = new { text },
        voice = new { languageCode = lang },
        audioConfig = new { audioEncoding = encoding },
    };

    /// <summary>Rate, samples and the share of 20 ms frames louder than −36 dBFS.</summary>
    static (int Rate, short[] Samples, double Voiced) ReadWav(byte[] wav)
    {
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        int pos = 12, rate = 0, bits = 0, channels = 0;
        short[]? samples = null;
        // Walks the RIFF chunks after the 12-byte file header; each has a 4-byte id, a 4-byte size
        // and then its body. The walk stops at "data", so "fmt " must come before it or the format
        // check below sees zeros.
        while (pos + 8 <= wav.Length)
        {
            string id = Encoding.ASCII.GetString(wav, pos, 4);
            int size = BitConverter.ToInt32(wav, pos + 4);
            if (id == "fmt ") { channels = BitConverter.ToInt16(wav, pos + 10); rate = BitConverter.ToInt32(wav, pos + 12); bits = BitConverter.ToInt16(wav, pos + 22); }
            if (id == "data")
            {
                // espeak-ng writes 0x7fffffff as the size when it streams; the data then runs to the end.
                int n = Math.Min(size < 0 ? int.MaxValue : size, wav.Length - pos - 8) / 2;
                samples = new short[n];
                for (int i = 0; i < n; i++) samples[i] = BitConverter.ToInt16(wav, pos + 8 + 2 * i);
                break;
            }
            pos += 8 + size;
        }
        Assert.Equal((1, 16), (channels, bits));
        Assert.NotNull(samples);
        // A fiftieth of the rate is 20 ms: at 22050 Hz a frame is 441 samples. Samples left over
        // after the last whole frame are not measured.
        int frame = rate / 50, frames = samples!.Length / frame, loud = 0;
        for (int k = 0; k < frames; k++)
        {
            double sum = 0;
            for (int i = k * frame; i < (k + 1) * frame; i++) sum += (double)samples[i] * samples[i];
            // The root mean square is compared with about 518, since 32768 × 0.0158 = 517.7 and
            // 20·log10(0.0158) ≈ −36 dB.
            if (Math.Sqrt(sum / frame) > 32768 * 0.0158) loud++;
        }
        return (rate, samples, frames == 0 ? 0 : (double)loud / frames);
    }

    [Fact]
    public async Task A_Korean_sentence_comes_back_as_wav_audio_with_speech_in_it()
    {
        if (!HaveEspeak) return;   // test.sh installs espeak-ng
        var (status, json, text) = await f.PostJsonAsync(Url(), Body("안녕하세요. 저는 학생입니다."));
        Assert.True(status == 200, text);
        var wav = Convert.FromBase64String(json!.RootElement.GetProperty("audioContent").GetString()!);
        var (rate, samples, voiced) = ReadWav(wav);
        double seconds = (double)samples.Length / rate;
        Assert.InRange(seconds, 1.0, 10.0);
        Assert.True(voiced > 0.4, $"only {voiced:P0} of the frames hold sound");

        // A longer sentence takes longer to say.
        var (_, json2, _) = await f.PostJsonAsync(Url(), Body("안녕하세요. 저는 학생입니다. 한국어를 공부하고 있어요. 만나서 반갑습니다."));
        var (rate2, samples2, _) = ReadWav(Convert.FromBase64String(json2!.RootElement.GetProperty("audioContent").GetString()!));
        // The second text starts with the same two sentences and adds two more, so its length must
        // grow with the text.
        Assert.True((double)samples2.Length / rate2 > seconds * 1.5);
    }

    [Theory]
    [InlineData("wrong key", 403)]
    [InlineData("empty", 400)]
    [InlineData("too long", 400)]
    [InlineData("English voice", 400)]
    [InlineData("MP3", 400)]
    [InlineData("option-like text", 200)]
    public async Task Requests_are_checked_before_anything_is_spoken(string kind, int expected)
    {
        // Only the accepted case needs the program; the refused ones also run without it, and must
        // still give their 4xx status.
        if (!HaveEspeak && expected == 200) return;
        // Each refused body breaks one rule, and "wrong key" falls to the default arm with a valid
        // body, so only the key can cause its 403.
        object body = kind switch
        {
            "empty" => Body("   "),
            "too long" => Body(new string('가', 501)),
            "English voice" => Body("hello", "en-US"),
            "MP3" => Body("안녕", encoding: "MP3"),
            // Handed over on standard input, so it is read, not taken as an option or a file name.
            "option-like text" => Body("--version -w /tmp/x.wav; rm -rf /"),
            _ => Body("안녕"),
        };
        var (status, json, text) = await f.PostJsonAsync(Url(kind == "wrong key" ? "nope" : null), body);
        Assert.True(status == expected, text);
        // A plain WAV header takes 44 bytes, so more than 1000 means samples came with it.
        if (expected == 200) Assert.True(Convert.FromBase64String(json!.RootElement.GetProperty("audioContent").GetString()!).Length > 1000);
        else Assert.True(json!.RootElement.TryGetProperty("error", out _), text);
    }

    [Fact]
    public async Task Without_the_program_the_answer_names_the_package_to_install()
    {
        // The path points nowhere on purpose, so the result is the same on machines that have
        // espeak-ng. The failure must arrive as a result, not as an exception.
        var r = await new EspeakSynthesizer(new TextToSpeechOptions { EspeakPath = "/nonexistent/espeak-ng" })
            .SynthesizeAsync("안녕", 1, default);
        Assert.True(r.Unavailable);
        Assert.Null(r.Wav);
        Assert.Contains("espeak-ng", r.Error);
    }
}
