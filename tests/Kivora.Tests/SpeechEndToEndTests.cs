/*
 * Drives generated speech through SDL's recording path and checks both what the app sends and what
 * it shows. The first test turns the sentence into a raw file in the format the disk driver
 * reports, lets the app record it, and keeps a 16 kHz reference. The loopback handler compares the
 * uploaded audio with that reference and returns the transcript only on a close match, so a
 * translated sentence proves that the sound arrived. The hints must be set before SDL audio starts
 * and the raw file written before the microphone is tapped. The second test names a missing driver
 * and expects the speech popup.
 */
using System.Diagnostics;
using System.Text.Json;
using SDL;
using Xunit.Abstractions;

namespace Kivora.Tests;

/// <summary>
/// Speech the whole way headless: a Korean sentence spoken by espeak-ng is played into SDL's recording
/// through its disk audio driver, recorded by the app's SDL microphone, resampled to 16 kHz, sent in the
/// cloud speech form to a test speech service over loopback, and the transcript is translated and analysed.
/// </summary>
[Collection("Scene")]
public sealed class SpeechEndToEndTests(ITestOutputHelper output)
{
    const string Sentence = "안녕하세요. 저는 학생입니다.";

    [NeedsProgramFact("espeak-ng")]
    public async Task A_spoken_sentence_recorded_through_SDL_is_recognised_translated_and_analysed()
    {
        using var devices = new MediaStandIns();
        var microphone = new SdlMicrophone();
        MediaDevices.Microphone = microphone;
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();

        string wav = w.Data.Sub("spoken.wav");
        Speak(Sentence, wav);
        var (rate, spoken) = ReadWav(wav);
        string raw = w.Data.Sub("microphone.raw");
        using var hints = new DiskAudioHints();
        // The format must be known before the file is written: raw samples carry no header, so
        // their rate, type and channel count have to match the device exactly.
        var deviceFormat = UseDiskAudio(raw);
        output.WriteLine($"disk recording device: {deviceFormat.format}, {deviceFormat.channels} channel(s), {deviceFormat.freq} Hz");
        File.WriteAllBytes(raw, InDeviceFormat(PcmResampler.Resample(PcmResampler.ToFloat(spoken), rate, deviceFormat.freq), deviceFormat));
        // The same speech brought directly to 16 kHz, as the yardstick for what the app uploads.
        var reference = PcmResampler.Resample(PcmResampler.ToFloat(spoken), rate, 16000);

        double heardCorrelation = 0;
        int heardSamples = 0;
        await using var speech = await CoreHttpServer.StartAsync();
        speech.Handler = seen =>
        {
            using var body = JsonDocument.Parse(seen.Body);
            var audio = Convert.FromBase64String(body.RootElement.GetProperty("audio").GetProperty("content").GetString()!);
            // Joins two little-endian bytes into one sample; the shift binds tighter than the or.
            // Bytes 18 FC give 0xFC18, which the cast to short turns into -1000.
            var heard = PcmResampler.ToFloat(Enumerable.Range(0, audio.Length / 2).Select(i => (short)(audio[2 * i] | audio[2 * i + 1] << 8)).ToArray());
            heardSamples = heard.Length;
            // Up to 8000 samples, half a second at 16 kHz, may precede the speech in the upload.
            heardCorrelation = BestCorrelation(reference, heard, maxLag: 8000);
            // The service only "recognises" what sounds like the sentence it was given.
            return heardCorrelation > 0.9
                ? new(200, JsonSerializer.Serialize(new { results = new[] { new { alternatives = new[] { new { transcript = Sentence, confidence = 0.95 } } } } }))
                : new(200, "{}");
        };
        w.Settings.speechUrl = speech.BaseUrl + "/v1/speech:recognize";
        w.Settings.speechApiKey = "test-speech-key";
        InputPaths.OpenPage(w, intro: false);

        {
            w.Tap(InputPaths.MicButton(false));
            Assert.True(microphone.IsRecording, "the SDL microphone did not start");
            Assert.Equal(deviceFormat.freq, microphone.DeviceRate);
            var sw = Stopwatch.StartNew();
            // The sentence's length in device samples plus a quarter second: 22050 samples at
            // 22050 Hz on a 44100 Hz device give 44100 + 11025 = 55125. The cast to long keeps the
            // product from overflowing an int.
            long expected = (long)spoken.Length * deviceFormat.freq / rate + deviceFormat.freq / 4;
            // Keeps stepping the host while the recording grows; the 30-second limit ends the loop
            // if samples stop coming.
            while (microphone.CapturedSamples < expected && sw.Elapsed.TotalSeconds < 30)
            {
                w.Host.Step();
                Thread.Sleep(5);
            }
            output.WriteLine($"recorded {microphone.CapturedSamples} device samples in {sw.Elapsed.TotalSeconds:F1} s");
            w.Tap(InputPaths.TRANS_PANELS + "/RecordingPanel/Card/StopBtn");
            Assert.False(microphone.IsRecording);
        }
        // A popup also ends the wait, so a failed recognition is reported by the assertions below
        // instead of using up the whole time limit.
        w.Until(() => !w.LoadingShown && (w.PopupShown || w.SentenceViews().Count > 0), capSeconds: 30);
        w.Idle();

        output.WriteLine($"spoken: {spoken.Length} samples at {rate} Hz ({spoken.Length / (double)rate:F2} s); sent: {heardSamples} samples at 16 kHz; best correlation {heardCorrelation:F3}");
        Assert.InRange(heardCorrelation, 0.9, 1.0);
        // The upload must hold the whole sentence and at most three seconds, 48000 samples, of
        // extra sound.
        Assert.InRange(heardSamples, reference.Length, reference.Length + 16000 * 3);
        Assert.False(w.PopupShown);
        Assert.Equal(Sentence, InputPaths.InputText(w));
        // The spoken text contains two sentences, so the analysis must give two views.
        Assert.Equal(2, w.SentenceViews().Count);
        Assert.NotEqual("", w.Get<Kivora.Engine.UI.Text>(InputPaths.GOOGLE_TEXT).text);
    }

    [Fact]
    public async Task Without_any_recording_device_the_SDL_microphone_fails_to_start_and_the_learner_sees_the_speech_popup()
    {
        using var devices = new MediaStandIns();
        var microphone = new SdlMicrophone();
        MediaDevices.Microphone = microphone;
        await using var w = await TranslationWorld.WithEmbeddedServicesAsync();
        InputPaths.OpenPage(w, intro: true);
        // Created before the hint is changed, so the hint is reset even when an assertion fails.
        using var hints = new DiskAudioHints();
        // A driver that does not exist: SDL has no audio at all, as on a machine without a sound card.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DRIVER, "kivora-no-such-driver");
        using var log = CoreLog.Capture();

        w.Tap(InputPaths.MicButton(true));
        w.Until(() => w.PopupShown);
        w.Host.Step(30);

        Assert.False(microphone.IsRecording);
        Assert.Equal(SpeechPhotoInput.MSG_SPEECH_FAILED, w.PopupText);
        Assert.False(w.Active(InputPaths.INTRO_PANELS + "/RecordingPanel"));
        Assert.Contains(log.Lines, l => l.StartsWith("Speech Recognition failed with error: audio could not start", StringComparison.Ordinal));
    }

    static void Speak(string text, string wavPath)
    {
        var psi = new ProcessStartInfo("espeak-ng") { UseShellExecute = false, RedirectStandardError = true };
        // ArgumentList passes each argument separately, so the spaces in the sentence need no
        // quoting.
        foreach (var a in new[] { "-v", "ko", "-w", wavPath, text }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(30_000);
        Assert.True(p.ExitCode == 0 && File.Exists(wavPath), "espeak-ng failed: " + p.StandardError.ReadToEnd());
    }

    /// <summary>The samples and rate of a 16-bit mono PCM WAV file.</summary>
    static (int Rate, short[] Samples) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        // Skips the 12-byte RIFF header ("RIFF", size, "WAVE"); the chunks start right after it.
        int rate = 0, pos = 12;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            // The rate lies 4 bytes into the chunk body, thus 8 + 4 = 12 from the chunk's start.
            // It is returned with the samples, so this chunk has to come before "data".
            if (id == "fmt ") rate = BitConverter.ToInt32(b, pos + 12);
            if (id == "data")
            {
                // Limits the declared size to the bytes present: with the chunk at 36 in a
                // 1044-byte file, at most 1000 bytes or 500 samples are read.
                size = Math.Min(size, b.Length - pos - 8);
                var samples = new short[size / 2];
                Buffer.BlockCopy(b, pos + 8, samples, 0, samples.Length * 2);
                return (rate, samples);
            }
            // Chunks are padded to an even length, so a body of 5 bytes advances by 8 + 5 + 1 =
            // 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + path);
    }

    /// <summary>The highest normalised correlation of <paramref name="reference"/> with <paramref name="heard"/> shifted by up to <paramref name="maxLag"/>.</summary>
    static double BestCorrelation(float[] reference, float[] heard, int maxLag)
    {
        double refEnergy = reference.Sum(x => (double)x * x);
        double best = 0;
        // Lets at most a tenth of the reference hang over the end. With 30000 reference and 32000
        // heard samples, the lag stops at 5000, where 27000 samples overlap. If heard is shorter
        // than about nine tenths of the reference, no lag is tried and the result is 0.
        for (int lag = 0; lag <= maxLag && lag + reference.Length <= heard.Length + reference.Length / 10; lag++)
        {
            double dot = 0, energy = 0;
            int n = Math.Min(reference.Length, heard.Length - lag);
            for (int i = 0; i < n; i++)
            {
                dot += reference[i] * heard[lag + i];
                energy += heard[lag + i] * (double)heard[lag + i];
            }
            // Dividing by both energies makes the score independent of volume and at most 1. The
            // reference energy covers its full length, so an overhang lowers the score. Silent
            // stretches are skipped to avoid dividing by zero.
            if (energy > 0) best = Math.Max(best, dot / Math.Sqrt(refEnergy * energy));
        }
        return best;
    }

    // SDL's disk driver "records" the raw file, in the recording device's own format.
    static unsafe SDL_AudioSpec UseDiskAudio(string rawFile)
    {
        // SDL picks its driver when the audio subsystem starts, so the hints have to come before
        // SDL_InitSubSystem.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DRIVER, "disk");
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DISK_INPUT_FILE, rawFile);
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DISK_TIMESCALE, "0.25");
        Assert.True(SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO), "SDL audio: " + SDL3.SDL_GetError());
        try
        {
            Assert.Equal("disk", SDL3.SDL_GetCurrentAudioDriver());
            SDL_AudioSpec format;
            int frames;
            Assert.True(SDL3.SDL_GetAudioDeviceFormat(SDL3.SDL_AUDIO_DEVICE_DEFAULT_RECORDING, &format, &frames), SDL3.SDL_GetError());
            return format;
        }
        finally
        {
            // Ends only this format query's use of the subsystem; the hints stay set, so the app's
            // microphone later opens the same disk device.
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }

    /// <summary>
    /// Copies each mono sample into every channel. For 16-bit devices 0.5 becomes 16384, while 1.0
    /// would be 32768 and is clamped to 32767. Other sample types throw, because the raw file would
    /// be misread.
    /// </summary>
    static byte[] InDeviceFormat(float[] mono, SDL_AudioSpec format)
    {
        using var ms = new MemoryStream();
        using var bw = new BinaryWriter(ms);
        foreach (var x in mono)
            for (int c = 0; c < format.channels; c++)
            {
                if (format.format == SDL_AudioFormat.SDL_AUDIO_F32LE) bw.Write(x);
                else if (format.format == SDL_AudioFormat.SDL_AUDIO_S16LE) bw.Write((short)Math.Clamp(x * 32768f, short.MinValue, short.MaxValue));
                else throw new InvalidOperationException("unexpected device format " + format.format);
            }
        bw.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Holds no state; it exists so that a using declaration clears the process-wide hints when a
    /// test ends, also after a failure.
    /// </summary>
    sealed class DiskAudioHints : IDisposable
    {
        public void Dispose() => ResetDiskAudio();
    }

    static void ResetDiskAudio()
    {
        SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DRIVER);
        SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DISK_INPUT_FILE);
        SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DISK_TIMESCALE);
    }
}
