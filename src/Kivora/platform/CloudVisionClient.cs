using System.Text.Json;

namespace Kivora.Platform;

/// <summary>
/// The cloud image-annotation client: one shared instance. Sends a list of annotate requests in the public
/// cloud REST form to the configured endpoint with the configured key and reports through its notifications,
/// on the main thread, once per call.
/// </summary>
public sealed class CloudVisionClient
{
    static CloudVisionClient? _instance;
    static Kivora.Engine.Scene? _scene;

    /// <summary>The shared instance of the running scene (the app has one scene; each test scene gets its own).</summary>
    public static CloudVisionClient Instance
    {
        get
        {
            var scene = Kivora.Engine.SceneManager.ActiveScene;
            if (_instance == null || !ReferenceEquals(_scene, scene))
            {
                _instance = new CloudVisionClient();
                _scene = scene;
            }
            return _instance;
        }
    }

    /// <summary>Answered: the responses and the call's index.</summary>
    public event Action<VisionAnnotateResponses, long>? AnnotateSuccessEvent;
    /// <summary>Failed: the error text and the call's index.</summary>
    public event Action<string, long>? AnnotateFailedEvent;

    /// <summary>Endpoint ending in "?key="; null takes the setting at each request.</summary>
    public string? baseUrl;
    /// <summary>API key; null takes the setting at each request.</summary>
    public string? apiKey;

    long _requestIndex;

    /// <summary>Annotates <paramref name="requests"/> in one call.</summary>
    public void Annotate(List<VisionAnnotateRequest> requests)
    {
        long index = ++_requestIndex;
        var body = JsonSerializer.Serialize(new VisionAnnotateRequests { requests = requests ?? new() }, MediaJson.Context.VisionAnnotateRequests);
        string url = CloudRest.WithKey(baseUrl ?? AppSettings.Current.visionUrl, apiKey ?? AppSettings.Current.visionApiKey);
        CloudRest.Post(url, body, text =>
        {
            var r = JsonSerializer.Deserialize(text, MediaJson.Context.VisionAnnotateResponses) ?? new VisionAnnotateResponses();
            return () => AnnotateSuccessEvent?.Invoke(r, index);
        }, error => () => AnnotateFailedEvent?.Invoke(error, index));
    }

    /// <summary>Drops the shared instance and its subscriptions (tests).</summary>
    internal static void ResetForTests() => _instance = null;
}
