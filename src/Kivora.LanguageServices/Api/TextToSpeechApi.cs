/*
 * Turns a JSON request for speech into base64 WAV audio. Handle checks the key before reading the
 * body, validates text, language and encoding in that order, and only then starts the synthesizer.
 * The classes below mirror the request and the records the reply, all serialized through the
 * source-generated SynthesisJson context. Key and body failures are answered by BodyReader.Error,
 * later ones by the local Error, which adds a status name.
 */
using System.Text.Json.Serialization;
using Kivora.LanguageServices.Hosting;
using Kivora.LanguageServices.Media;
using Microsoft.Extensions.Options;

namespace Kivora.LanguageServices.Api;

/// <summary>
/// POST /v1/text:synthesize?key=…: the public cloud text-to-speech REST form (input text, voice ko-KR,
/// LINEAR16), answered with base64 WAV audio spoken by espeak-ng's Korean voice; without the program a clear 503.
/// </summary>
public static class TextToSpeechApi
{
    public static IEndpointRouteBuilder MapTextToSpeech(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/v1/text:synthesize", Handle);
        return routes;
    }

    static async Task<IResult> Handle(HttpContext ctx, IConfiguration config, IOptions<ServiceOptions> service, IOptions<CloudOptions> cloud)
    {
        if (!Keys.Matches(cloud.Value.ApiKey, TranslateApi.ApiKey(ctx)))
            return BodyReader.Error(403, "The request is missing a valid API key.");
        // Bound from configuration on each call; a missing section leaves the defaults of
        // TextToSpeechOptions in force.
        var options = config.GetSection("TextToSpeechOptions").Get<TextToSpeechOptions>() ?? new TextToSpeechOptions();
        var body = await BodyReader.ReadAsync(ctx, SynthesisJson.Default.SynthesizeRequest, service.Value.MaxBodyBytes);
        if (body.Value is not { } req) return BodyReader.Error(body.Status, body.Error!);
        string text = req.input?.text ?? "";
        if (text.Trim().Length == 0) return Error(400, "input.text is required", "INVALID_ARGUMENT");
        if (text.Length > options.MaxTextLength) return Error(400, $"input.text is longer than {options.MaxTextLength} characters", "INVALID_ARGUMENT");
        // An absent voice or language means Korean. Only the prefix is compared, ignoring case, so
        // "ko" and "KO-kr" pass while "en-US" gets a 400.
        string language = req.voice?.languageCode ?? "ko-KR";
        if (!language.StartsWith("ko", StringComparison.OrdinalIgnoreCase)) return Error(400, "only the ko-KR voice is offered here", "INVALID_ARGUMENT");
        // The encoding may be left out, but when given it must match exactly, including case:
        // "linear16" is refused.
        string encoding = req.audioConfig?.audioEncoding ?? "LINEAR16";
        if (encoding != "LINEAR16") return Error(400, "only LINEAR16 audio is produced here", "INVALID_ARGUMENT");

        var result = await new EspeakSynthesizer(options).SynthesizeAsync(text, req.audioConfig?.speakingRate ?? 1, ctx.RequestAborted);
        // Unavailable has to be tested before the missing audio, otherwise an absent program would
        // be reported as an internal error (500) and not as 503.
        if (result.Unavailable) return Error(503, result.Error!, "UNAVAILABLE");
        if (result.Wav == null) return Error(500, result.Error!, "INTERNAL");
        return Results.Json(new SynthesizeReply(Convert.ToBase64String(result.Wav)), SynthesisJson.Default.SynthesizeReply);
    }

    /// <summary>
    /// The HTTP status is repeated as the code inside the body, so the two cannot disagree.
    /// </summary>
    static IResult Error(int status, string message, string name) =>
        Results.Json(new SynthesisErrorReply(new SynthesisErrorDetail(status, message, name)), SynthesisJson.Default.SynthesisErrorReply, statusCode: status);
}

/// <summary>
/// Property names here and in the types below are spelled as in the JSON, because SynthesisJson
/// sets no naming policy; renaming one changes the wire format. Every part is nullable, and Handle
/// supplies the defaults or the refusal.
/// </summary>
public sealed class SynthesizeRequest
{
    public SynthesisInput? input { get; set; }
    public SynthesisVoice? voice { get; set; }
    public SynthesisAudioConfig? audioConfig { get; set; }
}

public sealed class SynthesisInput { public string? text { get; set; } }

public sealed class SynthesisVoice
{
    public string? languageCode { get; set; }
    public string? name { get; set; }
}

public sealed class SynthesisAudioConfig
{
    public string? audioEncoding { get; set; }
    public double? speakingRate { get; set; }
}

public sealed record SynthesizeReply(string audioContent);
public sealed record SynthesisErrorDetail(int code, string message, string status);
public sealed record SynthesisErrorReply(SynthesisErrorDetail error);

[JsonSerializable(typeof(SynthesizeRequest))]
[JsonSerializable(typeof(SynthesizeReply))]
[JsonSerializable(typeof(SynthesisErrorReply))]
internal sealed partial class SynthesisJson : JsonSerializerContext;
