using System.Text.Json;

namespace Kivora.Platform;

/// <summary>
/// The cloud speech-recognition client: one shared instance. It records from <see cref="MediaDevices.Microphone"/>
/// until stopped, then sends the recording in the public cloud speech REST form (LINEAR16, 16 kHz, "ko-KR",
/// base64 audio) to the configured endpoint with the configured key, and reports through its notifications,
/// on the main thread, once per recording.
/// </summary>
public sealed class CloudSpeechClient
{
    static CloudSpeechClient? _instance;
    static Kivora.Engine.Scene? _scene;

    /// <summary>The shared instance of the running scene (the app has one scene; each test scene gets its own).</summary>
    public static CloudSpeechClient Instance
    {
        get
        {
            var scene = Kivora.Engine.SceneManager.ActiveScene;
            if (_instance == null || !ReferenceEquals(_scene, scene))
            {
                _instance = new CloudSpeechClient();
                _scene = scene;
            }
            return _instance;
        }
    }

    /// <summary>Recognition answered: the response and the request's index.</summary>
    public event Action<RecognitionResponse, long>? RecognitionSuccessEvent;
    /// <summary>Recording or request failed: the error text and the request's index.</summary>
    public event Action<string, long>? NetworkRequestFailedEvent;
    /// <summary>A long-running recognition finished: the operation and its index.</summary>
    public event Action<RecognitionOperation, long>? LongRecognitionSuccessEvent;

    /// <summary>Recognition language.</summary>
    public string languageCode = "ko-KR";
    /// <summary>Volume factor put on the recording before it is sent; 1 (or anything not above 0) leaves it.</summary>
    public float volumeMultiplier = 1f;
    /// <summary>Endpoint; null takes the setting at each request.</summary>
    public string? baseUrl;
    /// <summary>API key; null takes the setting at each request.</summary>
    public string? apiKey;

    long _requestIndex;

    public bool IsRecording => MediaDevices.Microphone.IsRecording;

    /// <summary>
    /// Starts recording. Voice detection is not offered: the recording always runs until <see cref="StopRecord"/>.
    /// When the microphone cannot start, the failed notification follows in the next frame.
    /// </summary>
    public void StartRecord(bool voiceDetection = false)
    {
        if (voiceDetection) AppLog.Line("speech: voice detection is not available; recording runs until it is stopped");
        string? error;
        try { error = MediaDevices.Microphone.Start(); }
        catch (Exception ex) { error = "microphone failed: " + ex.Message; }
        if (error == null) return;
        long index = ++_requestIndex;
        AppLog.Line("speech: " + error);
        CoroutineHost.Run(Notify(() => NetworkRequestFailedEvent?.Invoke(error, index)));
    }

    /// <summary>Stops recording and sends the recording; the answer comes as a notification.</summary>
    public void StopRecord()
    {
        long index = ++_requestIndex;
        if (!MediaDevices.Microphone.IsRecording)
        {
            CoroutineHost.Run(Notify(() => NetworkRequestFailedEvent?.Invoke("not recording", index)));
            return;
        }
        short[] samples;
        try { samples = MediaDevices.Microphone.Stop(); }
        catch (Exception ex)
        {
            string error = "microphone failed: " + ex.Message;
            CoroutineHost.Run(Notify(() => NetworkRequestFailedEvent?.Invoke(error, index)));
            return;
        }
        Recognize(samples, MediaDevices.Microphone.SampleRate, index);
    }

    /// <summary>Sends 16-bit mono samples for recognition.</summary>
    public void Recognize(short[] samples, int sampleRate) => Recognize(samples, sampleRate, ++_requestIndex);

    void Recognize(short[] samples, int sampleRate, long index)
    {
        var body = JsonSerializer.Serialize(BuildRequest(samples, sampleRate), MediaJson.Context.RecognizeRequest);
        string url = CloudRest.WithKey(baseUrl ?? AppSettings.Current.speechUrl, apiKey ?? AppSettings.Current.speechApiKey);
        CloudRest.Post(url, body, text =>
        {
            var r = JsonSerializer.Deserialize(text, MediaJson.Context.RecognitionResponse) ?? new RecognitionResponse();
            return () => RecognitionSuccessEvent?.Invoke(r, index);
        }, error => () => NetworkRequestFailedEvent?.Invoke(error, index));
    }

    /// <summary>The recognise request for <paramref name="samples"/>, after the volume step.</summary>
    public RecognizeRequest BuildRequest(short[] samples, int sampleRate)
    {
        var pcm = samples;
        if (volumeMultiplier > 0 && volumeMultiplier != 1)
            pcm = PcmResampler.ToInt16(AudioTools.IncreaseVolume(PcmResampler.ToFloat(samples), volumeMultiplier));
        return new RecognizeRequest
        {
            config = new RecognitionConfig { encoding = "LINEAR16", sampleRateHertz = sampleRate, languageCode = languageCode },
            audio = new RecognitionAudio { content = Convert.ToBase64String(ToLittleEndian(pcm)) },
        };
    }

    internal static byte[] ToLittleEndian(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)(samples[i] & 0xFF);
            bytes[2 * i + 1] = (byte)((samples[i] >> 8) & 0xFF);
        }
        return bytes;
    }

    /// <summary>Reports a finished long-running recognition to the subscribers.</summary>
    public void ReportLongRecognition(RecognitionOperation operation) =>
        CloudRest.Raise(() => LongRecognitionSuccessEvent?.Invoke(operation, ++_requestIndex));

    static System.Collections.IEnumerator Notify(Action notify)
    {
        yield return null;
        CloudRest.Raise(notify);
    }

    /// <summary>Drops the shared instance and its subscriptions (tests).</summary>
    internal static void ResetForTests() => _instance = null;
}
