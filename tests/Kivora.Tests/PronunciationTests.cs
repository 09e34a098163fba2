/*
 * Tests playback at two levels: SdlSpeaker against SDL itself, and Pronunciation from the HTTP
 * request to the decoded samples, with RecordingSpeaker in place of a device. The SDL tests pick a
 * driver through hints that hold for the whole process, so these are set before the first Play and
 * cleared in Dispose, or later tests would inherit them. Wav builds the audio for both the
 * decoding test and the cloud answer.
 */
using SDL;

namespace Kivora.Tests;

/// <summary>Playback through SDL3 audio on its disk driver (the device writes what it plays to a file).</summary>
[Collection("Scene")]
public sealed class PronunciationTests : IDisposable
{
    readonly CoreTempDir _tmp = new();

    public void Dispose()
    {
        SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DRIVER);
        SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
        _tmp.Dispose();
    }

    /// <summary>
    /// A 440 Hz sine at about a quarter of full scale. Five seconds at 22050 give 110250 samples.
    /// </summary>
    static short[] Tone(double seconds, int rate = 22050) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => (short)(8000 * Math.Sin(2 * Math.PI * 440 * i / rate))).ToArray();

    /// <summary>
    /// Running into the cap is not an error here: the method just returns, so callers assert the
    /// condition again afterwards.
    /// </summary>
    static void WaitUntil(Func<bool> done, double capSeconds)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && sw.Elapsed.TotalSeconds < capSeconds) Thread.Sleep(10);
    }

    string UseDisk()
    {
        string file = _tmp.Sub("played.raw");
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DRIVER, "disk");
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DISK_OUTPUT_FILE, file);
        return file;
    }

    [Fact]
    public void A_sound_reaches_the_device_and_a_new_one_stops_it()
    {
        string file = UseDisk();
        var speaker = new SdlSpeaker();
        Assert.Null(speaker.Play(Tone(0.4), 22050, 1));
        Assert.True(speaker.IsPlaying);
        WaitUntil(() => !speaker.IsPlaying, 10);
        Assert.False(speaker.IsPlaying);
        // An empty queue does not prove that the last data has reached the file, so the device
        // gets a moment more before the file is read.
        Thread.Sleep(150);
        speaker.Stop();
        var played = File.ReadAllBytes(file);
        Assert.True(played.Length > 1000, "the device got " + played.Length + " bytes");
        // Silence written around the tone counts as zero bytes, so only a third of the file has to
        // be non-zero.
        Assert.True(played.Count(b => b != 0) > played.Length / 3, "the device played silence");

        // Five seconds of sound, then a short one: the first stops at once, the short one plays out soon.
        Assert.Null(speaker.Play(Tone(5), 22050, 1));
        Assert.Null(speaker.Play(Tone(0.2), 22050, 1));
        // The short tone is 0.2 × 22050 = 4410 samples, or 8820 bytes at two bytes each. The
        // five-second tone has 220500 bytes, so leaving it queued would break the limit.
        Assert.InRange(speaker.QueuedBytes, 0, (int)(0.2 * 22050) * 2);
        // The cap is shorter than the first tone's five seconds, so the wait cannot succeed by
        // letting that tone play out.
        WaitUntil(() => !speaker.IsPlaying, 3);
        Assert.False(speaker.IsPlaying);
        speaker.Stop();
    }

    [Fact]
    public void Without_an_audio_driver_playing_fails_with_a_reason()
    {
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DRIVER, "kivora-no-such-driver");
        var speaker = new SdlSpeaker();
        // Play reports failure through its return value: a reason as text, or null when the sound
        // was accepted.
        Assert.StartsWith("audio could not start", speaker.Play(Tone(0.1), 22050, 1));
        Assert.False(speaker.IsPlaying);
    }

    [Theory]
    [InlineData("wav 22050 mono", 22050, 1, 100)]
    [InlineData("wav 24000 stereo", 24000, 2, 60)]
    [InlineData("headerless", 24000, 1, 50)]
    [InlineData("not audio", 0, 0, 0)]
    public void Answers_are_read_as_wav_or_as_bare_linear16(string kind, int rate, int channels, int samples)
    {
        // Bare samples carry no rate or channel count, so the 24000 and 1 expected for
        // "headerless" are what Decode assumes by itself. The "not audio" text is 16 bytes long,
        // which makes eight samples.
        byte[] bytes = kind switch
        {
            "headerless" => new byte[samples * 2],
            "not audio" => "RIFF0000WAVEfmt "u8.ToArray(),
            _ => Wav(rate, channels, samples * channels),
        };
        var pcm = Pronunciation.Decode("{\"audioContent\":\"" + Convert.ToBase64String(bytes) + "\"}");
        if (kind == "not audio") { Assert.Equal(8, pcm!.Samples.Length); return; }   // too short for a WAV: taken as bare samples
        // Samples holds the values of all channels together: 60 per channel in stereo make 120.
        Assert.Equal((rate, channels, samples * channels), (pcm!.Rate, pcm.Channels, pcm.Samples.Length));
        // Invalid Base64 and a missing audioContent both give null, not an exception.
        Assert.Null(Pronunciation.Decode("{\"audioContent\":\"%%%\"}"));
        Assert.Null(Pronunciation.Decode("{}"));
    }

    /// <summary>
    /// Here samples counts values over all channels, so stereo callers multiply first. The size
    /// after "RIFF" leaves out the first eight bytes of the file: 8000 samples are 16000 data
    /// bytes, and 36 + 16000 gives 16036.
    /// </summary>
    static byte[] Wav(int rate, int channels, int samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * channels * 2);
        w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(i * 37));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Plays nothing and notes only the length and format of each sound. Returning null tells the
    /// caller that playing worked.
    /// </summary>
    sealed class RecordingSpeaker : ISpeaker
    {
        public List<(int Samples, int Rate, int Channels)> Played { get; } = new();
        public bool IsPlaying => false;
        public string? Play(short[] samples, int sampleRate, int channels) { Played.Add((samples.Length, sampleRate, channels)); return null; }
        public void Stop() { }
    }

    [Fact]
    public async Task A_remote_voice_in_the_settings_gets_the_cloud_request_form_and_its_audio_is_played_once_fetched()
    {
        await using var cloud = await CoreHttpServer.StartAsync();
        cloud.Handler = _ => new(200, "{\"audioContent\":\"" + Convert.ToBase64String(Wav(16000, 1, 8000)) + "\"}");
        var speaker = new RecordingSpeaker();
        await using var w = TranslationWorld.WithSettings(s =>
        {
            s.textToSpeechUrl = cloud.BaseUrl + "/v1/text:synthesize";
            // The blank and the ampersand would break the query string if they were not escaped,
            // as the check of the address below shows.
            s.textToSpeechApiKey = "key with space&more";
        });
        // MediaDevices is shared by all tests, so the speaker is put back in the finally block
        // even when a check fails.
        MediaDevices.Speaker = speaker;
        try
        {
            Pronunciation.Speak("  안녕하세요  ");
            w.Idle();
            var seen = Assert.Single(cloud.Requests);
            Assert.Equal(("POST", "/v1/text:synthesize?key=key%20with%20space%26more"), (seen.Method, seen.PathAndQuery));
            using var body = System.Text.Json.JsonDocument.Parse(seen.Body);
            Assert.Equal("안녕하세요", body.RootElement.GetProperty("input").GetProperty("text").GetString());
            Assert.Equal("ko-KR", body.RootElement.GetProperty("voice").GetProperty("languageCode").GetString());
            Assert.Equal("LINEAR16", body.RootElement.GetProperty("audioConfig").GetProperty("audioEncoding").GetString());
            // The rate of 16000 is the one in the WAV header, so the fetched audio was decoded and
            // not taken as bare samples.
            Assert.Equal([(8000, 16000, 1)], speaker.Played);

            // Heard again: played from memory, no second request.
            Pronunciation.Speak("안녕하세요");
            w.Idle();
            Assert.Single(cloud.Requests);
            Assert.Equal(2, speaker.Played.Count);

            // A failing voice says so in a popup.
            cloud.Handler = _ => new(500, "{}");
            // A new text is needed, because the earlier one would be played from memory and never
            // reach the failing server.
            Pronunciation.Speak("감사합니다");
            w.Idle();
            Assert.True(w.PopupShown);
            Assert.Equal(UiText.Both("audio_failed"), w.PopupText);
        }
        finally { MediaDevices.Reset(); }
    }
}
