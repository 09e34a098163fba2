/*
 * Turns a base64 recording into text at one POST route. Handle checks the key, encoding, sample
 * rate and length before any recognition starts, and refuses the request at the first check that
 * fails. To16kFloat and Language then prepare the samples and language code that WhisperRecognizer
 * receives. Empty audio or a blank transcript gives a reply without results, not an error.
 */
using Kivora.LanguageServices.Hosting;
using Kivora.LanguageServices.Media;
using Microsoft.Extensions.Options;

namespace Kivora.LanguageServices.Api;

/// <summary>
/// POST /v1/speech:recognize?key=…: the public cloud speech REST form, LINEAR16 audio in base64, recognised
/// with Whisper when a model file is configured; without one a clear 503 error.
/// </summary>
public static class SpeechApi
{
    public static IEndpointRouteBuilder MapSpeech(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/v1/speech:recognize", Handle);
        return routes;
    }

    static async Task<IResult> Handle(HttpContext ctx, WhisperRecognizer whisper, IOptions<ServiceOptions> service, IOptions<SpeechOptions> speech, IOptions<CloudOptions> cloud)
    {
        if (!Keys.Matches(cloud.Value.ApiKey, TranslateApi.ApiKey(ctx)))
            return BodyReader.Error(403, "The request is missing a valid API key.");
        var body = await BodyReader.ReadAsync(ctx, MediaJson.Relaxed.RecognizeBody, service.Value.MaxMediaBodyBytes);
        if (body.Value is not { } req) return BodyReader.Error(body.Status, body.Error!);
        if (req.config == null || req.audio == null) return BodyReader.Error(400, "config and audio are required");
        if (!string.IsNullOrEmpty(req.config.encoding) && req.config.encoding != "LINEAR16")
            return BodyReader.Error(400, "only LINEAR16 audio is recognised here");
        // A rate of 0 counts as not given and becomes 16000.
        int rate = req.config.sampleRateHertz == 0 ? 16000 : req.config.sampleRateHertz;
        if (rate is < 8000 or > 48000) return BodyReader.Error(400, "sampleRateHertz must be between 8000 and 48000");
        if (string.IsNullOrEmpty(req.audio.content)) return Results.Json(new RecognizeReply(), MediaJson.Relaxed.RecognizeReply);
        byte[] pcm;
        try { pcm = Convert.FromBase64String(req.audio.content); }
        catch (FormatException) { return BodyReader.Error(400, "audio content is not base64"); }
        if (pcm.Length % 2 != 0) return BodyReader.Error(400, "LINEAR16 audio has an even number of bytes");
        int maxSeconds = Math.Max(1, speech.Value.MaxSeconds);
        // Two bytes make one sample, so 60 s at 16000 Hz allows 960000 samples, or 1920000 bytes.
        // The long product keeps a large MaxSeconds from overflowing.
        if (pcm.Length / 2 > (long)maxSeconds * rate) return BodyReader.Error(400, $"audio longer than {maxSeconds} s");
        if (pcm.Length == 0) return Results.Json(new RecognizeReply(), MediaJson.Relaxed.RecognizeReply);

        string language = Language(req.config.languageCode, speech.Value.DefaultLanguage);
        var samples = To16kFloat(pcm, rate);
        var result = await whisper.RecognizeAsync(samples, language, ctx.RequestAborted);
        if (result.Unavailable) return MediaJson.Error(503, result.Error!, "UNAVAILABLE");
        if (result.Error != null) return MediaJson.Error(500, result.Error, "INTERNAL");
        if (string.IsNullOrWhiteSpace(result.Transcript)) return Results.Json(new RecognizeReply(), MediaJson.Relaxed.RecognizeReply);
        // The reply repeats the caller's own code, such as "ko-KR", and uses the shortened one
        // only when none was sent.
        var reply = new RecognizeReply
        {
            results = [new RecognitionResult([new Alternative(result.Transcript, result.Confidence)], req.config.languageCode ?? language)],
        };
        return Results.Json(reply, MediaJson.Relaxed.RecognizeReply);
    }

    /// <summary>"ko-KR" → "ko"; anything unusable → the default.</summary>
    internal static string Language(string? code, string fallback)
    {
        if (string.IsNullOrWhiteSpace(code)) return fallback;
        // "EN_us" gives "en" and "yue-HK" gives "yue", while "english" is too long and gives the
        // fallback.
        var two = code.Split('-', '_')[0].Trim().ToLowerInvariant();
        return two.Length is 2 or 3 && two.All(char.IsAsciiLetterLower) ? two : fallback;
    }

    /// <summary>Little-endian 16-bit samples at <paramref name="rate"/> as floats at 16 kHz (linear interpolation).</summary>
    internal static float[] To16kFloat(byte[] pcm, int rate)
    {
        // Needs at least one sample unless the rate is 16000; Handle answers empty audio before
        // calling this.
        int n = pcm.Length / 2;
        var input = new float[n];
        // The low byte comes first, and the cast to short restores the sign: bytes 0x00 0x80 form
        // -32768, which becomes -1. Results stay from -1 to just below 1.
        for (int i = 0; i < n; i++) input[i] = (short)(pcm[2 * i] | pcm[2 * i + 1] << 8) / 32768f;
        if (rate == 16000) return input;
        // Input samples per output sample: 48000 Hz gives 3, so every third sample is read. 8000
        // Hz gives 0.5, so output 1 is the mean of inputs 0 and 1.
        double ratio = (double)rate / 16000;
        int outLength = Math.Max(1, (int)(n / ratio));
        var output = new float[outLength];
        for (int i = 0; i < outLength; i++)
        {
            double pos = i * ratio;
            // Both indexes stop at the last sample, so when upsampling the final output repeats it
            // instead of reading past the end.
            int a = Math.Min((int)pos, n - 1), b = Math.Min(a + 1, n - 1);
            double t = pos - a;
            output[i] = (float)(input[a] * (1 - t) + input[b] * t);
        }
        return output;
    }
}
