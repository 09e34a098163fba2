namespace Kivora.Platform;

// The public cloud speech REST form: POST {config, audio} to speech:recognize, API key in the query key "key".

public sealed class RecognitionConfig
{
    public string encoding { get; set; } = "LINEAR16";
    public int sampleRateHertz { get; set; } = 16000;
    public string languageCode { get; set; } = "ko-KR";
}

public sealed class RecognitionAudio
{
    /// <summary>The audio bytes in base64.</summary>
    public string content { get; set; } = "";
}

public sealed class RecognizeRequest
{
    public RecognitionConfig config { get; set; } = new();
    public RecognitionAudio audio { get; set; } = new();
}

public sealed class RecognitionResponse
{
    public List<SpeechRecognitionResult?>? results { get; set; }
}

public sealed class SpeechRecognitionResult
{
    public List<SpeechRecognitionAlternative?>? alternatives { get; set; }
    public string? languageCode { get; set; }
}

public sealed class SpeechRecognitionAlternative
{
    public string? transcript { get; set; }
    public float confidence { get; set; }
}

/// <summary>A long-running recognition as the service reports it.</summary>
public sealed class RecognitionOperation
{
    public string? name { get; set; }
    public bool done { get; set; }
    public RecognitionResponse? response { get; set; }
}
