/*
 * Defines the JSON bodies for text detection and speech recognition, together with their
 * serializer settings. AnnotateBody pairs with AnnotateReply and RecognizeBody with
 * RecognizeReply; MediaErrorReply carries an error for the request as a whole. The lower-case
 * member names serve as the JSON keys, as Relaxed sets no naming policy, so renaming one changes
 * the protocol. MediaJson holds generated metadata for the listed root types and what they reach;
 * a further root type needs its own attribute.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kivora.LanguageServices.Media;

// The server's half of the cloud image-annotation and speech REST forms.

public sealed class AnnotateBody
{
    /// <summary>
    /// The JSON may omit the list or hold null entries, so both the list and its items need a null
    /// check.
    /// </summary>
    public List<AnnotateItem?>? requests { get; set; }
}

public sealed class AnnotateItem
{
    public AnnotateImage? image { get; set; }
    public AnnotateContext? imageContext { get; set; }
    public List<AnnotateFeature?>? features { get; set; }
}

public sealed class AnnotateImage
{
    public string? content { get; set; }
}

public sealed class AnnotateContext
{
    public List<string?>? languageHints { get; set; }
}

public sealed class AnnotateFeature
{
    public string? type { get; set; }
    /// <summary>
    /// Stays 0 when the request leaves it out, which looks the same as an explicit 0.
    /// </summary>
    public int maxResults { get; set; }
}

public sealed record TextAnnotation(string locale, string description);
public sealed record FullTextAnnotation(string text);
/// <summary>
/// Reports the failure of one image, so the other answers in the same reply can still carry text.
/// </summary>
public sealed record ItemStatus(int code, string message);

/// <summary>One answer; an image without text is answered with an empty object, as the cloud service does.</summary>
public sealed class AnnotateAnswer
{
    /// <summary>
    /// Unset members vanish from the JSON: an answer with just error set has that single key.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public List<TextAnnotation>? textAnnotations { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public FullTextAnnotation? fullTextAnnotation { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public ItemStatus? error { get; set; }
}

public sealed record AnnotateReply(List<AnnotateAnswer> responses);

public sealed class RecognizeBody
{
    public RecognizeConfig? config { get; set; }
    public RecognizeAudio? audio { get; set; }
}

public sealed class RecognizeConfig
{
    public string? encoding { get; set; }
    public int sampleRateHertz { get; set; }
    public string? languageCode { get; set; }
}

public sealed class RecognizeAudio
{
    public string? content { get; set; }
}

public sealed record Alternative(string transcript, float confidence);
public sealed record RecognitionResult(List<Alternative> alternatives, string languageCode);

/// <summary>No speech heard: no results key at all, as the cloud service answers.</summary>
public sealed class RecognizeReply
{
    /// <summary>
    /// Must stay null when nothing was recognised, since an empty list would still write the key.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public List<RecognitionResult>? results { get; set; }
}

public sealed record MediaErrorDetail(int code, string message, string status);
public sealed record MediaErrorReply(MediaErrorDetail error);

[JsonSerializable(typeof(AnnotateBody))]
[JsonSerializable(typeof(AnnotateReply))]
[JsonSerializable(typeof(RecognizeBody))]
[JsonSerializable(typeof(RecognizeReply))]
[JsonSerializable(typeof(MediaErrorReply))]
internal sealed partial class MediaJson : JsonSerializerContext
{
    public static readonly MediaJson Relaxed = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    });

    /// <summary>An error answer in the cloud form.</summary>
    public static IResult Error(int status, string message, string statusName) =>
        Results.Json(new MediaErrorReply(new MediaErrorDetail(status, message, statusName)), Relaxed.MediaErrorReply, statusCode: status);
}
