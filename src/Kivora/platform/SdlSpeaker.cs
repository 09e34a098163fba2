using SDL;

namespace Kivora.Platform;

/// <summary>Plays 16-bit PCM on an audio device; a new sound stops the one playing.</summary>
public interface ISpeaker
{
    /// <summary>Starts the sound; null when it plays, else the reason (no device, no audio driver).</summary>
    string? Play(short[] samples, int sampleRate, int channels);
    bool IsPlaying { get; }
    void Stop();
}

/// <summary>
/// The default playback device through SDL3 audio: each sound gets a stream of its own format, queued whole;
/// starting another destroys the previous stream, which stops it at once.
/// </summary>
public sealed unsafe class SdlSpeaker : ISpeaker
{
    SDL_AudioStream* _stream;
    bool _subsystem;

    public bool IsPlaying => _stream != null && SDL3.SDL_GetAudioStreamQueued(_stream) > 0;

    /// <summary>Bytes still waiting to be played.</summary>
    public int QueuedBytes => _stream == null ? 0 : SDL3.SDL_GetAudioStreamQueued(_stream);

    public string? Play(short[] samples, int sampleRate, int channels)
    {
        Stop();
        if (sampleRate is < 4000 or > 192000 || channels is < 1 or > 2) return "unsupported audio format";
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) return "audio could not start: " + SDL3.SDL_GetError();
        _subsystem = true;
        var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_S16LE, channels = channels, freq = sampleRate };
        _stream = SDL3.SDL_OpenAudioDeviceStream(SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted, null, IntPtr.Zero);
        if (_stream == null)
        {
            string error = SDL3.SDL_GetError() ?? "";
            Release();
            return "no audio device: " + error;
        }
        bool ok;
        fixed (short* p = samples) ok = SDL3.SDL_PutAudioStreamData(_stream, (IntPtr)p, samples.Length * sizeof(short));
        ok = ok && SDL3.SDL_FlushAudioStream(_stream) && SDL3.SDL_ResumeAudioStreamDevice(_stream);
        if (!ok)
        {
            string error = SDL3.SDL_GetError() ?? "";
            Stop();
            return "the sound could not start: " + error;
        }
        return null;
    }

    public void Stop()
    {
        if (_stream != null) SDL3.SDL_DestroyAudioStream(_stream);
        _stream = null;
        Release();
    }

    void Release()
    {
        if (_subsystem) SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        _subsystem = false;
    }
}
