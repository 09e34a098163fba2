/*
 * Carries the JSON bodies of a batch call: requests go out as a list and responses come back in
 * the same order, so entry i answers picture i. Errors are reported per entry, so one picture can
 * fail in a reply that is otherwise good.
 */
using Kivora.Services;

namespace Kivora.Platform;

// The public cloud image-annotation REST form for text detection: POST {requests:[…]} to images:annotate.

public sealed class VisionAnnotateRequests
{
    public List<VisionAnnotateRequest> requests { get; set; } = new();
}

public sealed class VisionAnnotateRequest
{
    public VisionImage image { get; set; } = new();
    public VisionImageContext imageContext { get; set; } = new();
    public List<VisionFeature> features { get; set; } = new();
}

public sealed class VisionImage
{
    /// <summary>The picture's bytes in base64.</summary>
    public string content { get; set; } = "";
    /// <summary>
    /// When both are filled, the service uses content and ignores the source.
    /// </summary>
    public VisionImageSource source { get; set; } = new();
}

public sealed class VisionImageSource
{
    public string imageUri { get; set; } = "";
    public string gcsImageUri { get; set; } = "";
}

public sealed class VisionImageContext
{
    /// <summary>
    /// Left empty, the service detects the language itself.
    /// </summary>
    public List<string> languageHints { get; set; } = new();
}

public sealed class VisionFeature
{
    public string type { get; set; } = "TEXT_DETECTION";
    public int maxResults { get; set; } = 50;
}

public sealed class VisionAnnotateResponses
{
    public List<VisionAnnotateResponse?>? responses { get; set; }
}

public sealed class VisionAnnotateResponse
{
    /// <summary>
    /// The first entry holds the whole text found; the following ones are its single words.
    /// </summary>
    public List<EntityAnnotation?>? textAnnotations { get; set; }
    public VisionTextAnnotation? fullTextAnnotation { get; set; }
    public VisionStatus? error { get; set; }
}

public sealed class VisionTextAnnotation
{
    public string? text { get; set; }
}

public sealed class VisionStatus
{
    public int code { get; set; }
    public string? message { get; set; }
}
