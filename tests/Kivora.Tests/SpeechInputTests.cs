using System.Text.Json;

namespace Kivora.Tests;

/// <summary>
/// Speech input on the translation page and on its intro page: the real scene, the embedded services for
/// translation and analysis, a stand-in microphone and a test speech service over loopback.
/// </summary>
[Collection("Scene")]
public sealed class SpeechInputTests
{
    const string Key = "test-speech-key";

    /// <summary>
    /// Owns the parts a test runs on. The fields start as null and are filled by StartAsync, so
    /// instances should come only from there.
    /// </summary>
    sealed class Setup : IAsyncDisposable
    {
        public TranslationWorld W = null!;
        public CoreHttpServer Speech = null!;
        public MediaStandIns Devices = null!;
        /// <summary>Holds the speech service's answer so the test sees the state before it arrives.</summary>
        public readonly ManualResetEventSlim Gate = new(true);

        public static async Task<Setup> StartAsync(bool intro, Func<CoreHttpServer.Seen, CoreHttpServer.Answer> speech, bool firstVisit = false)
        {
            var s = new Setup { Devices = new MediaStandIns() };
            // The samples cover zero, both signs and both 16-bit limits; 258 is 0x0102, whose
            // unequal bytes reveal the byte order.
            s.Devices.Microphone.Heard = [0, 1000, -1000, short.MaxValue, short.MinValue, 258];
            s.W = await TranslationWorld.WithEmbeddedServicesAsync();
            s.Speech = await CoreHttpServer.StartAsync();
            // The request waits here while the gate is closed. The 10-second limit lets it finish
            // even if a failed assertion leaves the gate shut.
            s.Speech.Handler = seen => { s.Gate.Wait(TimeSpan.FromSeconds(10)); return speech(seen); };
            s.W.Settings.speechUrl = s.Speech.BaseUrl + "/v1/speech:recognize";
            s.W.Settings.speechApiKey = Key;
            InputPaths.OpenPage(s.W, intro, firstVisit);
            return s;
        }

        public async ValueTask DisposeAsync()
        {
            // The service stops first, so it handles no request while the world is torn down; the
            // devices go last because the world uses them.
            await Speech.DisposeAsync();
            await W.DisposeAsync();
            Devices.Dispose();
        }
    }

    static string Panel(bool intro) => InputPaths.Panels(intro) + "/RecordingPanel";

    /// <summary>The learner taps the microphone, speaks, and taps stop.</summary>
    static void SpeakAndStop(Setup s, bool intro)
    {
        s.W.Tap(InputPaths.MicButton(intro));
        s.W.Host.Step(20);
        Assert.True(s.W.Active(Panel(intro)));
        Assert.True(s.Devices.Microphone.IsRecording);
        // The gate is closed before the stop tap, so the answer cannot hide the overlay before it
        // is asserted, and is opened again only afterwards.
        s.Gate.Reset();
        s.W.Tap(Panel(intro) + "/Card/StopBtn");
        Assert.True(s.W.LoadingShown);
        s.Gate.Set();
    }

    /// <summary>
    /// Puts the texts into one result as alternatives, in the given order. Passing two lets a test
    /// show that the first one is used.
    /// </summary>
    static string Transcripts(params string[] t) =>
        JsonSerializer.Serialize(new { results = new[] { new { alternatives = t.Select(x => new { transcript = x, confidence = 0.9 }) } } });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_recognised_sentence_replaces_the_input_and_starts_one_translation(bool intro)
    {
        await using var s = await Setup.StartAsync(intro, _ => new(200, Transcripts("저는 학생입니다.", "저는 학생 입니다")));
        s.W.Get<Kivora.Engine.UI.InputField>(InputPaths.INPUT).text = "이전 글";
        // The counter is read beforehand so that the later chains + 1 proves exactly one new
        // translation, whatever the starting value.
        int chains = s.W.Translation.ChainGeneration;
        using var log = CoreLog.Capture();

        SpeakAndStop(s, intro);
        s.W.Until(() => s.W.SentenceViews().Count == 1 && !s.W.LoadingShown);
        s.W.Idle();

        Assert.Equal("저는 학생입니다.", InputPaths.InputText(s.W));
        Assert.True(s.W.Active(TranslationWorld.TRANS));
        Assert.False(s.W.Active(Panel(intro)));
        Assert.Equal(chains + 1, s.W.Translation.ChainGeneration);
        Assert.NotEqual("", s.W.Get<Kivora.Engine.UI.Text>(InputPaths.GOOGLE_TEXT).text);
        // On a list, Contains looks for a whole equal entry, so the prefixed text and the bare
        // text must be two separate log lines.
        Assert.Contains("번역 : 저는 학생입니다.", log.Lines);
        Assert.Contains("저는 학생입니다.", log.Lines);

        var seen = Assert.Single(s.Speech.Requests);
        Assert.Equal("/v1/speech:recognize?key=" + Key, seen.PathAndQuery);
        using var body = JsonDocument.Parse(seen.Body);
        var config = body.RootElement.GetProperty("config");
        Assert.Equal("LINEAR16", config.GetProperty("encoding").GetString());
        Assert.Equal(16000, config.GetProperty("sampleRateHertz").GetInt32());
        Assert.Equal("ko-KR", config.GetProperty("languageCode").GetString());
        var audio = Convert.FromBase64String(body.RootElement.GetProperty("audio").GetProperty("content").GetString()!);
        // The six samples unscaled in little-endian form: 1000 is 0x03E8 and gives E8 03, -1000 is
        // 0xFC18 and gives 18 FC, 32767 gives FF 7F, -32768 gives 00 80, and 258 gives 02 01.
        Assert.Equal(new byte[] { 0, 0, 0xE8, 0x03, 0x18, 0xFC, 0xFF, 0x7F, 0x00, 0x80, 0x02, 0x01 }, audio);
    }

    [Fact]
    public async Task On_a_first_visit_the_intro_opens_the_translation_page_and_translates_once()
    {
        await using var s = await Setup.StartAsync(true, _ => new(200, Transcripts("저는 학생입니다.")), firstVisit: true);
        Assert.False(s.W.Active(TranslationWorld.TRANS));
        SpeakAndStop(s, true);
        s.W.Until(() => s.W.SentenceViews().Count == 1 && !s.W.LoadingShown);
        s.W.Idle();

        Assert.Equal("저는 학생입니다.", InputPaths.InputText(s.W));
        Assert.True(s.W.Active(TranslationWorld.TRANS));
        Assert.False(s.W.Active(TranslationWorld.INTRO));
        // An absolute count: opening the translation page and receiving the text must together
        // start one translation, not one each.
        Assert.Equal(1, s.W.Translation.ChainGeneration);
        Assert.Single(s.W.SentenceViews());
        Assert.False(s.W.PopupShown);
        Assert.False(s.W.WhiteOverlayShown);
    }

    /// <summary>
    /// The replies lack a transcript at four depths: no results member, an empty results list, an
    /// empty alternatives list, and a result without alternatives.
    /// </summary>
    [Theory]
    [InlineData(false, "{}")]
    [InlineData(true, "{\"results\":[]}")]
    [InlineData(false, "{\"results\":[{\"alternatives\":[]}]}")]
    [InlineData(true, "{\"results\":[{}]}")]
    public async Task An_answer_without_a_result_only_hides_the_overlay(bool intro, string reply)
    {
        await using var s = await Setup.StartAsync(intro, _ => new(200, reply));
        s.W.Get<Kivora.Engine.UI.InputField>(InputPaths.INPUT).text = "이전 글";
        int chains = s.W.Translation.ChainGeneration;
        SpeakAndStop(s, intro);
        s.W.Until(() => !s.W.LoadingShown);
        // The extra frames give a late popup or translation time to appear before its absence is
        // asserted.
        s.W.Host.Step(30);

        Assert.False(s.W.PopupShown);
        Assert.Equal("이전 글", InputPaths.InputText(s.W));
        Assert.Equal(chains, s.W.Translation.ChainGeneration);
        // The learner stays on the starting page: the intro is active only in the cases that began
        // there.
        Assert.Equal(intro, s.W.Active(TranslationWorld.INTRO));
    }

    [Theory]
    [InlineData(false, 500)]
    [InlineData(true, 503)]
    public async Task A_failed_recognition_shows_the_speech_popup(bool intro, int status)
    {
        await using var s = await Setup.StartAsync(intro, _ => new(status, "{\"error\":{\"code\":" + status + ",\"message\":\"no model\"}}"));
        using var log = CoreLog.Capture();
        SpeakAndStop(s, intro);
        s.W.Until(() => s.W.PopupShown);

        Assert.Equal(SpeechPhotoInput.MSG_SPEECH_FAILED, s.W.PopupText);
        Assert.False(s.W.LoadingShown);
        // The ending shows that the message inside the service's JSON error reached the log, not
        // just the HTTP status.
        Assert.Contains(log.Lines, l => l.StartsWith("Speech Recognition failed with error: ", StringComparison.Ordinal) && l.EndsWith("no model", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Without_a_recording_device_starting_fails_cleanly_with_the_speech_popup(bool intro)
    {
        await using var s = await Setup.StartAsync(intro, _ => new(200, Transcripts("x")));
        // The failure occurs at the start of recording, so no audio exists and the speech service
        // must see no request.
        s.Devices.Microphone.StartError = "no recording device: ALSA error";
        s.W.Tap(InputPaths.MicButton(intro));
        s.W.Until(() => s.W.PopupShown);
        s.W.Host.Step(30);

        Assert.Equal(SpeechPhotoInput.MSG_SPEECH_FAILED, s.W.PopupText);
        Assert.False(s.W.Active(Panel(intro)));
        Assert.False(s.W.LoadingShown);
        Assert.Empty(s.Speech.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Without_the_microphone_permission_on_Android_nothing_is_recorded(bool intro)
    {
        await using var s = await Setup.StartAsync(intro, _ => new(200, Transcripts("x")));
        PlatformServices.DeviceInfo = new StandInAndroid();
        // The second round shows that a refusal leaves nothing behind: after the popup is closed,
        // another tap gives the same answer.
        for (int i = 0; i < 2; i++)
        {
            s.W.Tap(InputPaths.MicButton(intro));
            s.W.Host.Step(20);
            Assert.True(s.W.PopupShown);
            Assert.Equal(SpeechPhotoInput.MSG_NO_RECORD_PERMISSION, s.W.PopupText);
            Assert.False(s.W.Active(Panel(intro)));
            s.W.ClosePopup();
        }
        Assert.Equal(0, s.Devices.Microphone.Starts);
    }

    [Fact]
    public async Task With_the_real_server_and_no_Whisper_model_the_learner_sees_the_speech_popup()
    {
        await using var s = await Setup.StartAsync(true, _ => new(200, "{}"));
        // Sends recognition to the embedded server instead of the loopback one, which is why the
        // latter's request list must stay empty. The key has to be the embedded server's own.
        s.W.Settings.speechUrl = s.W.Services!.IsRunning ? EmbeddedSpeechUrl(s.W) : throw new InvalidOperationException();
        s.W.Settings.speechApiKey = s.W.Settings.embeddedCloudApiKey;
        using var log = CoreLog.Capture();
        SpeakAndStop(s, true);
        s.W.Until(() => s.W.PopupShown);

        Assert.Equal(SpeechPhotoInput.MSG_SPEECH_FAILED, s.W.PopupText);
        Assert.Contains(log.Lines, l => l.Contains("Whisper model file", StringComparison.Ordinal));
        Assert.Empty(s.Speech.Requests);
    }

    [Fact]
    public async Task A_stop_without_a_recording_does_not_leave_the_overlay_up()
    {
        await using var s = await Setup.StartAsync(false, _ => new(200, Transcripts("x")));
        // Calls the stop handler directly, with no recording started. The overlay still goes up at
        // once, so the failure path has to take it down again.
        s.W.Translation.OnClickStopSpeechBtn();
        Assert.True(s.W.LoadingShown);
        s.W.Until(() => s.W.PopupShown);
        s.W.Host.Step(30);

        Assert.False(s.W.LoadingShown);
        Assert.Equal(SpeechPhotoInput.MSG_SPEECH_FAILED, s.W.PopupText);
        Assert.Empty(s.Speech.Requests);
    }

    [Fact]
    public async Task A_long_recognition_is_only_logged_once_by_the_page_on_screen()
    {
        await using var s = await Setup.StartAsync(true, _ => new(200, "{}"));
        int chains = s.W.Translation.ChainGeneration;
        using var log = CoreLog.Capture();
        var response = JsonSerializer.Deserialize(Transcripts("긴 녹음"), MediaJson.Context.RecognitionResponse);
        CloudSpeechClient.Instance.ReportLongRecognition(new RecognitionOperation { name = "op", done = true, response = response });
        // An operation that is done but has no response must add no log line and raise no popup.
        CloudSpeechClient.Instance.ReportLongRecognition(new RecognitionOperation { name = "empty", done = true });
        s.W.Host.Step(10);

        // Both pages listen to this event, so the text would appear twice if each logged it
        // without regard to which is on screen.
        Assert.Single(log.Lines, "긴 녹음");
        Assert.Equal(chains, s.W.Translation.ChainGeneration);
        Assert.False(s.W.PopupShown);
    }

    /// <summary>
    /// Reads the private delegate field that C# creates under the name of a field-like event. It is
    /// null without subscribers, which counts as 0; a name that matches no field throws instead.
    /// </summary>
    static int Subscribers(object client, string evt) =>
        (client.GetType().GetField(evt, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(client) as Delegate)?.GetInvocationList().Length ?? 0;

    [Fact]
    public async Task Both_pages_subscribe_all_five_handlers_and_a_destroyed_page_removes_its_own()
    {
        await using var s = await Setup.StartAsync(true, _ => new(200, "{}"));
        string[] speech = ["RecognitionSuccessEvent", "NetworkRequestFailedEvent", "LongRecognitionSuccessEvent"];
        string[] vision = ["AnnotateSuccessEvent", "AnnotateFailedEvent"];
        // One handler comes from the translation page and one from the intro page, both on the
        // shared client instance.
        Assert.All(speech, e => Assert.Equal(2, Subscribers(CloudSpeechClient.Instance, e)));
        Assert.All(vision, e => Assert.Equal(2, Subscribers(CloudVisionClient.Instance, e)));

        // Only the component is destroyed, at once, so the counts can be checked without a host
        // step. A handler left behind would keep the shared client calling a destroyed page.
        Kivora.Engine.Object.DestroyImmediate(s.W.Get<TranslationContentIntro>(TranslationWorld.INTRO));
        Assert.All(speech, e => Assert.Equal(1, Subscribers(CloudSpeechClient.Instance, e)));
        Assert.All(vision, e => Assert.Equal(1, Subscribers(CloudVisionClient.Instance, e)));
        Kivora.Engine.Object.DestroyImmediate(s.W.Translation);
        Assert.All(speech, e => Assert.Equal(0, Subscribers(CloudSpeechClient.Instance, e)));
        Assert.All(vision, e => Assert.Equal(0, Subscribers(CloudVisionClient.Instance, e)));
    }

    // The embedded speech route sits next to the embedded translation route.
    static string EmbeddedSpeechUrl(TranslationWorld w) =>
        new Uri(new Uri(w.Settings.translateUrl), "/v1/speech:recognize").ToString();

    /// <summary>
    /// With a factor of 2, 20000 becomes 40000 and is clipped to 32767. A factor of 0 leaves the
    /// samples unchanged instead of silencing them.
    /// </summary>
    [Theory]
    [InlineData(2f, new short[] { 100, -200, 20000 }, new short[] { 200, -400, short.MaxValue })]
    [InlineData(1f, new short[] { 100, -200, 20000 }, new short[] { 100, -200, 20000 })]
    [InlineData(0f, new short[] { 100, -200 }, new short[] { 100, -200 })]
    public void The_volume_step_scales_and_clips_only_at_16_bit(float multiplier, short[] samples, short[] expected)
    {
        var client = new CloudSpeechClient { volumeMultiplier = multiplier };
        var request = client.BuildRequest(samples, 16000);
        var bytes = Convert.FromBase64String(request.audio.content);
        var got = Enumerable.Range(0, bytes.Length / 2).Select(i => (short)(bytes[2 * i] | bytes[2 * i + 1] << 8)).ToArray();
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The expected length is samples * 16000 / rate: 4800 at 48000 Hz and 800 at 8000 Hz both give
    /// 1600, and a 16000 Hz input keeps its length.
    /// </summary>
    [Theory]
    [InlineData(44100, 44100, 16000)]
    [InlineData(48000, 4800, 1600)]
    [InlineData(8000, 800, 1600)]
    [InlineData(16000, 10, 10)]
    public void Recordings_are_resampled_to_16_kHz(int rate, int samples, int expected)
    {
        var tone = Enumerable.Range(0, samples).Select(i => (float)Math.Sin(2 * Math.PI * 300 * i / rate) * 0.5f).ToArray();
        var out16 = PcmResampler.Resample(tone, rate, 16000);
        Assert.Equal(expected, out16.Length);
        // A 300 Hz tone keeps its level (no gain, little loss in the averaging).
        double rmsIn = Math.Sqrt(tone.Average(x => x * x)), rmsOut = Math.Sqrt(out16.Average(x => x * x));
        // Compares levels as a ratio, so the tone's amplitude of 0.5 does not matter and a change
        // of up to 5 percent is accepted.
        Assert.InRange(rmsOut / rmsIn, 0.95, 1.05);
    }
}
