/*
 * Answers a batch of picture-reading requests on one POST route, one answer per request in the
 * same order. Handle checks the key, then the body, then takes the items one at a time through
 * Decode, ImageProbe and the OCR reader. A fault in a single item becomes an error entry built by
 * Failed and the loop goes on, while a missing or busy OCR program ends the whole call with an
 * HTTP error.
 */
using Kivora.LanguageServices.Hosting;
using Kivora.LanguageServices.Media;
using Microsoft.Extensions.Options;

namespace Kivora.LanguageServices.Api;

/// <summary>
/// POST /v1/images:annotate?key=…: the public cloud image-annotation REST form; TEXT_DETECTION (and
/// DOCUMENT_TEXT_DETECTION) read through Tesseract. Other features get an empty answer.
/// </summary>
public static class ImageAnnotateApi
{
    /// <summary>
    /// Items are read one after another within the call, so this bounds how many OCR runs a single
    /// request can ask for.
    /// </summary>
    const int MaxRequests = 16;

    public static IEndpointRouteBuilder MapImageAnnotate(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/v1/images:annotate", Handle);
        return routes;
    }

    static async Task<IResult> Handle(HttpContext ctx, TesseractOcr ocr, IOptions<ServiceOptions> service, IOptions<OcrOptions> ocrOptions, IOptions<CloudOptions> cloud)
    {
        if (!Keys.Matches(cloud.Value.ApiKey, TranslateApi.ApiKey(ctx)))
            return BodyReader.Error(403, "The request is missing a valid API key.");
        var body = await BodyReader.ReadAsync(ctx, MediaJson.Relaxed.AnnotateBody, service.Value.MaxMediaBodyBytes);
        if (body.Value is not { } req) return BodyReader.Error(body.Status, body.Error!);
        if (req.requests == null) return BodyReader.Error(400, "requests is required");
        if (req.requests.Count > MaxRequests) return BodyReader.Error(400, $"at most {MaxRequests} requests per call");
        var o = ocrOptions.Value;
        var answers = new List<AnnotateAnswer>();
        foreach (var item in req.requests)
        {
            if (item == null) { answers.Add(Failed(3, "empty request")); continue; }
            bool wantsText = item.features?.Any(f => f?.type is "TEXT_DETECTION" or "DOCUMENT_TEXT_DETECTION") ?? false;
            // An item that asks for no text detection gets an empty answer before its image is
            // decoded, which keeps the positions aligned.
            if (!wantsText) { answers.Add(new AnnotateAnswer()); continue; }
            var (image, problem) = Decode(item.image?.content, o);
            if (image == null) { answers.Add(Failed(3, problem!)); continue; }
            var info = ImageProbe.Probe(image);
            if (info is not { } pic) { answers.Add(Failed(3, "the image content is not a picture (PNG, JPEG, GIF, BMP, TIFF or WebP)")); continue; }
            // The byte limit does not bound the pixels, since a small compressed file can unpack
            // to a huge picture; the probed size is therefore checked before OCR starts.
            if (pic.Pixels > o.MaxImagePixels)
            {
                answers.Add(Failed(3, $"the picture must have between 1 and {o.MaxImagePixels} pixels"));
                continue;
            }
            var result = await ocr.ReadAsync(image, pic.Extension, ctx.RequestAborted);
            // These two outcomes concern the OCR program and not this picture, so answers already
            // gathered are dropped and the caller gets an HTTP status.
            if (result.ProgramMissing) return MediaJson.Error(503, result.Error!, "UNAVAILABLE");
            if (result.Busy) return MediaJson.Error(429, result.Error!, "RESOURCE_EXHAUSTED");
            if (result.Error != null) { answers.Add(Failed(13, result.Error)); continue; }
            answers.Add(Found(result.Text ?? ""));
        }
        return Results.Json(new AnnotateReply(answers), MediaJson.Relaxed.AnnotateReply);
    }

    static (byte[]?, string?) Decode(string? content, OcrOptions o)
    {
        if (string.IsNullOrEmpty(content)) return (null, "image content is required (image sources are not fetched)");
        // Sized from the character count so that an oversized picture is refused before a buffer
        // is allocated. Padding can make the estimate two bytes high, which the 3 bytes of slack
        // absorb: 10 bytes arrive as 16 characters and are estimated as 12.
        long estimate = content.Length / 4L * 3;
        if (estimate > o.MaxImageBytes + 3) return (null, $"the picture is larger than {o.MaxImageBytes} bytes");
        var buffer = new byte[estimate + 3];
        if (!Convert.TryFromBase64String(content, buffer, out int written)) return (null, "image content is not base64");
        return (buffer.AsSpan(0, written).ToArray(), null);
    }

    static AnnotateAnswer Failed(int code, string message) => new() { error = new ItemStatus(code, message) };

    static AnnotateAnswer Found(string text)
    {
        if (text.Length == 0) return new AnnotateAnswer();
        // One Hangul syllable or jamo anywhere is enough for "ko", so "Menu 김밥" is Korean; text in
        // any other script is reported as "en".
        string locale = text.Any(c => c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F') ? "ko" : "en";
        return new AnnotateAnswer
        {
            textAnnotations = [new TextAnnotation(locale, text)],
            fullTextAnnotation = new FullTextAnnotation(text),
        };
    }
}
