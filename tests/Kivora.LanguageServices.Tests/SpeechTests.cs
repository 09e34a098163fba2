/*
 * Tests speech recognition without a real model, so the outcomes covered are refusals, empty
 * results and model errors. Most requests go to the fixture's server, which has no model path; two
 * tests start their own ConfiguredServer with a path to a missing or unusable file. Body and Tone
 * build a valid request by default, and each case spoils one part of it. The last two tests call
 * SpeechApi's language and resampling helpers directly.
 */
using System.Text.Json;
using Kivora.LanguageServices.Api;

namespace Kivora.LanguageServices.Tests;

public sealed class SpeechTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    string Url => f.Server.SpeechUrl + "?key=" + f.CloudKey;

    static string Body(string? audio, string encoding = "LINEAR16", int rate = 16000, string language = "ko-KR") =>
        JsonSerializer.Serialize(new { config = new { encoding, sampleRateHertz = rate, languageCode = language }, audio = new { content = audio } });

    static string Tone(int samples)
    {
        var bytes = new byte[samples * 2];
        for (int i = 0; i < samples; i++)
        {
            // A 440 Hz sine at 16,000 samples a second. The amplitude of 8000 stays well inside
            // the 16-bit range, so the cast cannot overflow. Sample 1 is 1375, stored as 5F 05
            // because the low byte goes first.
            short v = (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / 16000));
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return Convert.ToBase64String(bytes);
    }

    [Fact]
    public async Task Without_a_model_file_the_real_server_answers_a_clear_error()
    {
        // One second of valid audio with the right key, so the missing model is all that is left
        // to fail.
        var (status, json, _) = await f.PostAsync(Url, Body(Tone(16000)));
        Assert.Equal(503, status);
        var error = json!.RootElement.GetProperty("error");
        Assert.Equal("UNAVAILABLE", error.GetProperty("status").GetString());
        Assert.Contains("SpeechOptions:ModelPath", error.GetProperty("message").GetString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("AIzaWRONG")]
    public async Task A_missing_or_wrong_key_is_refused(string? key)
    {
        var (status, _, _) = await f.PostAsync(f.Server.SpeechUrl + (key == null ? "" : "?key=" + key), Body(Tone(160)));
        Assert.Equal(403, status);
    }

    /// <summary>
    /// The fixture's server has no model, and a valid body gets 503 there. These cases get 400,
    /// which shows that the request is checked before the model is needed. Three bytes cannot form
    /// whole 16-bit samples, and the last case is 61 seconds long.
    /// </summary>
    public static TheoryData<string, string> BadBodies => new()
    {
        { "{}", "config and audio" },
        { Body(Tone(160), encoding: "FLAC"), "LINEAR16" },
        { Body(Tone(160), rate: 1000), "sampleRateHertz" },
        { Body("%%%"), "base64" },
        { Body(Convert.ToBase64String(new byte[] { 1, 2, 3 })), "even number" },
        { Body(Tone(16000 * 61)), "longer than" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_bad_request_is_refused_with_its_reason(string body, string reason)
    {
        var (status, json, _) = await f.PostAsync(Url, body);
        Assert.Equal(400, status);
        Assert.Contains(reason, json!.RootElement.GetProperty("error").GetProperty("message").GetString());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public async Task Empty_audio_has_no_results(string? audio)
    {
        var (status, json, _) = await f.PostAsync(Url, Body(audio));
        Assert.Equal(200, status);
        // Silence in the request is success with the results property absent, not an empty array.
        // It also needs no model, as this server has none.
        Assert.False(json!.RootElement.TryGetProperty("results", out _));
    }

    [Fact]
    public async Task A_configured_model_file_that_is_missing_is_a_clear_error()
    {
        // The fresh GUID makes sure that no such file exists.
        string path = Path.Combine(Path.GetTempPath(), "kivora-no-such-model-" + Guid.NewGuid().ToString("N") + ".bin");
        // The server must start despite the bad path; the error appears when a request needs the
        // model.
        await using var server = await ConfiguredServer.StartAsync("--SpeechOptions:ModelPath=" + path);
        var (status, json) = await server.PostAsync("/v1/speech:recognize", Body(Tone(1600)));
        Assert.Equal(503, status);
        Assert.Contains("does not exist", json!.RootElement.GetProperty("error").GetProperty("message").GetString());
    }

    [Fact]
    public async Task A_model_file_Whisper_cannot_load_is_a_clear_error_and_the_server_goes_on()
    {
        string path = Path.Combine(Path.GetTempPath(), "kivora-bad-model-" + Guid.NewGuid().ToString("N") + ".bin");
        // The file exists and has content, a repeating byte pattern that is no model, so this
        // reaches the loading step and gets a different message from a missing file.
        await File.WriteAllBytesAsync(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        try
        {
            await using var server = await ConfiguredServer.StartAsync("--SpeechOptions:ModelPath=" + path);
            // The second pass shows that a failed load neither stops the server nor changes the
            // answer to the next request.
            for (int i = 0; i < 2; i++)
            {
                var (status, json) = await server.PostAsync("/v1/speech:recognize", Body(Tone(1600)));
                Assert.Equal(503, status);
                Assert.Contains("could not be loaded", json!.RootElement.GetProperty("error").GetProperty("message").GetString());
            }
        }
        finally
        {
            // The server is disposed at the end of the try block, before this runs, so it no
            // longer holds the file when it is deleted.
            File.Delete(path);
        }
    }

    /// <summary>
    /// The part before the hyphen or underscore is used. A code with no usable letters, empty or
    /// !!, falls back to the second argument.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", "ko")]
    [InlineData("en_US", "en")]
    [InlineData("", "ko")]
    [InlineData("!!", "ko")]
    public void The_request_language_becomes_Whisper_s_two_letter_code(string code, string expected) =>
        Assert.Equal(expected, SpeechApi.Language(code, "ko"));

    /// <summary>
    /// Each sample is two bytes, and the output length is samples × 16000 / rate: 4800 at 48 kHz
    /// shrinks to 1600, 800 at 8 kHz grows to 1600.
    /// </summary>
    [Theory]
    [InlineData(48000, 4800, 1600)]
    [InlineData(16000, 1600, 1600)]
    [InlineData(8000, 800, 1600)]
    public void Audio_is_brought_to_16_kHz(int rate, int samples, int expected) =>
        Assert.Equal(expected, SpeechApi.To16kFloat(new byte[samples * 2], rate).Length);
}
