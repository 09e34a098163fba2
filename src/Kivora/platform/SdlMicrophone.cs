using System.Collections;
using Kivora.Engine;
using SDL;

namespace Kivora.Platform;

/// <summary>
/// The default recording device through SDL3's audio recording. The stream is opened in the device's own
/// rate as mono float samples and drained every frame; the recording is resampled to 16 kHz here when it
/// stops. No device (or no audio driver) makes <see cref="Start"/> fail with SDL's reason.
/// </summary>
public sealed unsafe class SdlMicrophone : IMicrophone
{
    /// <summary>The cloud's synchronous recognition takes about a minute of audio; more is not kept.</summary>
    public const int MaxSeconds = 60;

    SDL_AudioStream* _stream;
    bool _subsystem;
    int _deviceRate;
    readonly List<float> _captured = new();
    int _generation;

    public int SampleRate => 16000;
    public bool IsRecording => _stream != null;

    /// <summary>Samples captured so far, at the device rate.</summary>
    public int CapturedSamples => _captured.Count;

    /// <summary>The device rate of the running or last recording.</summary>
    public int DeviceRate => _deviceRate;

    public string? Start()
    {
        if (IsRecording) return null;
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) return "audio could not start: " + SDL3.SDL_GetError();
        _subsystem = true;
        // The device records in its own format; the stream hands it over as mono float at the device's rate,
        // and the rate is ours to convert.
        _stream = SDL3.SDL_OpenAudioDeviceStream(SDL3.SDL_AUDIO_DEVICE_DEFAULT_RECORDING, null, null, IntPtr.Zero);
        if (_stream == null)
        {
            string error = SDL3.SDL_GetError() ?? "";
            ReleaseSubsystem();
            return "no recording device: " + error;
        }
        SDL_AudioSpec device, app;
        int rate = SDL3.SDL_GetAudioStreamFormat(_stream, &device, &app) && device.freq > 0 ? device.freq : 44100;
        var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = rate };
        if (!SDL3.SDL_SetAudioStreamFormat(_stream, null, &wanted))
        {
            string error = SDL3.SDL_GetError() ?? "";
            Close();
            return "recording format not available: " + error;
        }
        if (!SDL3.SDL_ResumeAudioStreamDevice(_stream))
        {
            string error = SDL3.SDL_GetError() ?? "";
            Close();
            return "recording could not start: " + error;
        }
        _deviceRate = rate;
        _captured.Clear();
        int generation = ++_generation;
        CoroutineHost.Run(DrainEachFrame(generation));
        return null;
    }

    IEnumerator DrainEachFrame(int generation)
    {
        while (IsRecording && generation == _generation)
        {
            Drain();
            yield return null;
        }
    }

    void Drain()
    {
        if (_stream == null) return;
        var buffer = new float[4096];
        int limit = MaxSeconds * Math.Max(1, _deviceRate);
        while (true)
        {
            int got;
            fixed (float* p = buffer) got = SDL3.SDL_GetAudioStreamData(_stream, (IntPtr)p, buffer.Length * sizeof(float));
            if (got <= 0) break;
            int n = got / sizeof(float);
            int room = limit - _captured.Count;
            for (int i = 0; i < n && i < room; i++) _captured.Add(buffer[i]);
            if (n < buffer.Length) break;
        }
    }

    public short[] Stop()
    {
        if (!IsRecording) return [];
        Drain();
        Close();
        var resampled = PcmResampler.Resample(_captured.ToArray(), _deviceRate, SampleRate);
        _captured.Clear();
        return PcmResampler.ToInt16(resampled);
    }

    void Close()
    {
        _generation++;
        if (_stream != null) SDL3.SDL_DestroyAudioStream(_stream);
        _stream = null;
        ReleaseSubsystem();
    }

    void ReleaseSubsystem()
    {
        if (_subsystem) SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        _subsystem = false;
    }
}
