/*
 * Carries the JSON bodies of three exchanges: translating, detecting a language and listing
 * languages. Each successful reply wraps its payload in data, while a refused request brings an
 * error object instead. Property names are spelled like the service's keys, so renaming one
 * changes the mapping. Reply references are nullable because a key may be absent.
 */
namespace Kivora.Platform;

// The public cloud translation REST form: POST a JSON body, API key in the query key "key".

/// <summary>One translation request.</summary>
public sealed class TranslationRequest
{
    public string q { get; set; } = "";
    public string source { get; set; } = "";
    public string target { get; set; } = "";
    /// <summary>
    /// The service assumes HTML when no format is given; "text" keeps it from returning escaped
    /// entities.
    /// </summary>
    public string format { get; set; } = "text";
    public string model { get; set; } = "nmt";
}

public sealed class TranslationResponse
{
    public TranslationResponseData? data { get; set; }
}

public sealed class TranslationResponseData
{
    public List<TranslationItem>? translations { get; set; }
}

public sealed class TranslationItem
{
    public string? translatedText { get; set; }
    /// <summary>
    /// Filled by the service when the request named no source.
    /// </summary>
    public string? detectedSourceLanguage { get; set; }
    public string? model { get; set; }
}

public sealed class DetectionRequest
{
    public string q { get; set; } = "";
}

public sealed class DetectionResponse
{
    public DetectionResponseData? data { get; set; }
}

public sealed class DetectionResponseData
{
    /// <summary>
    /// The outer list has one entry per text sent, the inner one its candidates, so a single q is
    /// answered in detections[0].
    /// </summary>
    public List<List<DetectionItem>>? detections { get; set; }
}

public sealed class DetectionItem
{
    public string? language { get; set; }
    public float confidence { get; set; }
    public bool isReliable { get; set; }
}

public sealed class LanguagesRequest
{
    public string target { get; set; } = "";
    public string model { get; set; } = "nmt";
}

public sealed class LanguagesResponse
{
    public LanguagesResponseData? data { get; set; }
}

public sealed class LanguagesResponseData
{
    public List<LanguageItem>? languages { get; set; }
}

public sealed class LanguageItem
{
    public string? language { get; set; }
    /// <summary>
    /// Written in the language given as the request's target.
    /// </summary>
    public string? name { get; set; }
}

/// <summary>The error object of a refused request.</summary>
public sealed class CloudErrorResponse
{
    public CloudError? error { get; set; }
}

public sealed class CloudError
{
    public int code { get; set; }
    public string? message { get; set; }
    public string? status { get; set; }
}
