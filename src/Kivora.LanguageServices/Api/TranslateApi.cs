/*
 * Answers translation requests, checking the key, reading the body, turning q into a list of
 * texts, applying limits and only then calling the shared translator. Checks run from cheap to
 * costly, and the first failure returns a JSON error, so no text is translated unless the whole
 * request is valid. The reply holds one translation per text, in the order given.
 */
using System.Text.Json;
using Kivora.LanguageServices.Hosting;
using Kivora.LanguageServices.Wire;
using Microsoft.Extensions.Options;

namespace Kivora.LanguageServices.Api;

/// <summary>POST /language/translate/v2?key=…: the public cloud translation REST form, Korean source.</summary>
public static class TranslateApi
{
    public static IEndpointRouteBuilder MapTranslate(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/language/translate/v2", Handle);
        return routes;
    }

    static async Task<IResult> Handle(HttpContext ctx, LanguageData data, IOptions<ServiceOptions> options, IOptions<CloudOptions> cloud)
    {
        var o = options.Value;
        // The key is checked before the body is read, so a refused caller costs no buffering or
        // parsing.
        if (!Keys.Matches(cloud.Value.ApiKey, ApiKey(ctx)))
            return BodyReader.Error(403, "The request is missing a valid API key.");
        var body = await BodyReader.ReadAsync(ctx, WireJson.Relaxed.TranslateRequestBody, o.MaxBodyBytes);
        if (body.Value is not { } req) return BodyReader.Error(body.Status, body.Error!);
        var texts = new List<string>();
        // An empty array passes with zero texts and yields an empty translation list; one
        // non-string element refuses the whole request.
        switch (req.q.ValueKind)
        {
            case JsonValueKind.String: texts.Add(req.q.GetString()!); break;
            case JsonValueKind.Array:
                foreach (var e in req.q.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.String) return BodyReader.Error(400, "q must be a string or an array of strings");
                    texts.Add(e.GetString()!);
                }
                break;
            default: return BodyReader.Error(400, "q must be a string or an array of strings");
        }
        if (texts.Count > 128) return BodyReader.Error(400, "at most 128 texts per request");
        // The limit covers the sum of all texts: at 20,000, two texts of 10,001 units make 20,002
        // and get 413. Summing as long avoids the OverflowException of an int sum.
        if (texts.Sum(t => (long)t.Length) > o.MaxTextLength) return BodyReader.Error(413, $"text longer than {o.MaxTextLength} characters");
        if (string.IsNullOrWhiteSpace(req.target)) return BodyReader.Error(400, "target is required");
        var target = req.target.Trim();
        // "ko" is reported only when the caller named no source; otherwise that field is null.
        // ToList runs every translation here, before the reply is begun.
        var list = texts.Select(t => new TranslatedText(data.Translator.Translate(t, target),
            string.IsNullOrWhiteSpace(req.source) ? "ko" : null, req.model)).ToList();
        return Results.Json(new TranslateReply(new TranslationList(list)), WireJson.Relaxed.TranslateReply);
    }

    /// <summary>
    /// The query wins over the header, which is tried only if the query does not hold exactly one
    /// key. With ?key=a&amp;key=b the count is 2, so the header decides; null means no usable key
    /// and never matches.
    /// </summary>
    internal static string? ApiKey(HttpContext ctx) =>
        ctx.Request.Query.TryGetValue("key", out var k) && k.Count == 1 ? k[0] :
        ctx.Request.Headers.TryGetValue("X-Goog-Api-Key", out var h) && h.Count == 1 ? h[0] : null;
}
