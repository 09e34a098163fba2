/*
 * Holds the JSON context shared by the speech and vision clients for writing requests and reading
 * replies.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kivora.Services;

namespace Kivora.Platform;

internal static class MediaJson
{
    public static readonly MediaJsonContext Context = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new LenientInt32Converter(), new LenientSingleConverter() },
    });
}

[JsonSerializable(typeof(RecognizeRequest))]
[JsonSerializable(typeof(RecognitionResponse))]
[JsonSerializable(typeof(RecognitionOperation))]
[JsonSerializable(typeof(VisionAnnotateRequests))]
[JsonSerializable(typeof(VisionAnnotateResponses))]
internal sealed partial class MediaJsonContext : JsonSerializerContext { }
