using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kivora.Engine;
using Kivora.Services;

namespace Kivora.Platform;

/// <summary>
/// The cloud translation client: one shared instance. Requests go over HTTP in the public cloud translation REST
/// form; endpoint and key are settings. Each request's answer goes to the callbacks given with it, so callers
/// never have to work out which request an answer belongs to; the notifications fire as well, for every
/// request. Everything runs on the main thread, once per request.
/// </summary>
public sealed class CloudTranslationClient
{
    /// <summary>Longest text sent in one request; a longer one raises <see cref="ContentOutOfLengthEvent"/>.</summary>
    public const int MaxContentLength = 5000;

    static CloudTranslationClient? _instance;

    /// <summary>The shared instance.</summary>
    public static CloudTranslationClient Instance => _instance ??= new CloudTranslationClient();

    public event Action<TranslationResponse>? TranslateSuccessEvent;
    public event Action<DetectionResponse>? DetectLanguageSuccessEvent;
    public event Action<LanguagesResponse>? GetLanguagesSuccessEvent;
    public event Action<string>? TranslateFailedEvent;
    public event Action<string>? DetectLanguageFailedEvent;
    public event Action<string>? GetLanguagesFailedEvent;
    public event Action? ContentOutOfLengthEvent;

    /// <summary>Endpoint of the translate method; null takes the setting at each request.</summary>
    public string? baseUrl;
    /// <summary>API key; null takes the setting at each request.</summary>
    public string? apiKey;

    string Url(string suffix)
    {
        string url = (baseUrl ?? AppSettings.Current.translateUrl).TrimEnd('/') + suffix;
        return url + (url.Contains('?') ? "&" : "?") + "key=" + Uri.EscapeDataString(apiKey ?? AppSettings.Current.translateApiKey);
    }

    /// <summary>Translates <paramref name="request"/>; the answer comes as TranslateSuccessEvent or TranslateFailedEvent.</summary>
    public void Translate(TranslationRequest request) => Translate(request, null, null);

    /// <summary>
    /// Translates <paramref name="request"/> and hands its answer to <paramref name="onSuccess"/> or, with the
    /// error text, to <paramref name="onFailed"/> (a text too long to send fails too), before the notifications.
    /// </summary>
    public void Translate(TranslationRequest request, Action<TranslationResponse>? onSuccess, Action<string>? onFailed)
    {
        if ((request.q ?? "").Length > MaxContentLength)
        {
            if (onFailed != null) Raise(() => onFailed("content longer than " + MaxContentLength + " characters"));
            Raise(() => ContentOutOfLengthEvent?.Invoke());
            return;
        }
        Action Failed(string error) => () =>
        {
            if (onFailed != null) Raise(() => onFailed(error));
            TranslateFailedEvent?.Invoke(error);
        };
        var body = JsonSerializer.Serialize(request, CloudJson.Context.TranslationRequest);
        Run(Url(""), body, text =>
        {
            var r = JsonSerializer.Deserialize(text, CloudJson.Context.TranslationResponse);
            if (r?.data?.translations == null) return Failed("reply without data.translations");
            // A null element is no translation the screens could show: the reply counts as failed.
            if (r.data.translations.Any(t => t == null)) return Failed("reply with an empty element in data.translations");
            return () =>
            {
                if (onSuccess != null) Raise(() => onSuccess(r));
                TranslateSuccessEvent?.Invoke(r);
            };
        }, Failed);
    }

    /// <summary>A request from Korean into the language of <paramref name="lang"/> (a learner language tag).</summary>
    public static TranslationRequest FromKorean(string text, string? lang) => new()
    {
        q = text,
        source = "KO",
        target = TargetLanguage(lang),
        format = "text",
        model = "nmt",
    };

    /// <summary>The translation target: the tag's first two letters, "mn" for Mongolian.</summary>
    public static string TargetLanguage(string? lang)
    {
        string l = lang ?? "en";
        string two = l.Length >= 2 ? l.Substring(0, 2) : l;
        return two == "mo" ? "mn" : two;
    }

    /// <summary>Every translated text in order, each followed by one space.</summary>
    public static string Joined(TranslationResponse response)
    {
        var joined = new System.Text.StringBuilder();
        foreach (var t in response.data?.translations ?? new()) joined.Append(t.translatedText).Append(' ');
        return joined.ToString();
    }

    /// <summary>Detects the language of <paramref name="q"/>.</summary>
    public void DetectLanguage(string q)
    {
        if ((q ?? "").Length > MaxContentLength) { Raise(() => ContentOutOfLengthEvent?.Invoke()); return; }
        var body = JsonSerializer.Serialize(new DetectionRequest { q = q ?? "" }, CloudJson.Context.DetectionRequest);
        Run(Url("/detect"), body, text =>
        {
            var r = JsonSerializer.Deserialize(text, CloudJson.Context.DetectionResponse);
            if (r?.data?.detections == null) return () => DetectLanguageFailedEvent?.Invoke("reply without data.detections");
            return () => DetectLanguageSuccessEvent?.Invoke(r);
        }, error => () => DetectLanguageFailedEvent?.Invoke(error));
    }

    /// <summary>Lists the supported languages, named in <paramref name="target"/>.</summary>
    public void GetLanguages(string target)
    {
        var body = JsonSerializer.Serialize(new LanguagesRequest { target = target ?? "" }, CloudJson.Context.LanguagesRequest);
        Run(Url("/languages"), body, text =>
        {
            var r = JsonSerializer.Deserialize(text, CloudJson.Context.LanguagesResponse);
            if (r?.data?.languages == null) return () => GetLanguagesFailedEvent?.Invoke("reply without data.languages");
            return () => GetLanguagesSuccessEvent?.Invoke(r);
        }, error => () => GetLanguagesFailedEvent?.Invoke(error));
    }

    static void Run(string url, string body, Func<string, Action> onBody, Func<string, Action> onError) =>
        CloudRest.Post(url, body, onBody, onError, failAtOnce: true);

    static void Raise(Action notify) => CloudRest.Raise(notify);

    /// <summary>Drops the shared instance and its subscriptions (tests).</summary>
    internal static void ResetForTests() => _instance = null;
}

internal static class CloudJson
{
    public static readonly CloudJsonContext Context = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new LenientInt32Converter(), new LenientSingleConverter() },
    });
}

[JsonSerializable(typeof(TranslationRequest))]
[JsonSerializable(typeof(TranslationResponse))]
[JsonSerializable(typeof(DetectionRequest))]
[JsonSerializable(typeof(DetectionResponse))]
[JsonSerializable(typeof(LanguagesRequest))]
[JsonSerializable(typeof(LanguagesResponse))]
[JsonSerializable(typeof(CloudErrorResponse))]
internal sealed partial class CloudJsonContext : JsonSerializerContext { }
