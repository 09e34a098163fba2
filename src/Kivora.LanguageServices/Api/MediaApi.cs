/*
 * Answers both media routes with an error and leaves the request body unread: 403 when the key
 * does not match, otherwise 501 naming the feature. ImageAnnotateApi and SpeechApi map the same
 * paths, so mapping them beside this class would make those routes ambiguous.
 */
using Kivora.LanguageServices.Hosting;
using Microsoft.Extensions.Options;

namespace Kivora.LanguageServices.Api;

/// <summary>POST /v1/images:annotate and /v1/speech:recognize: key-checked, not implemented yet (501).</summary>
public static class MediaApi
{
    public static IEndpointRouteBuilder MapMedia(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/v1/images:annotate", (HttpContext ctx, IOptions<CloudOptions> cloud) => NotYet(ctx, cloud.Value, "text detection in images"));
        routes.MapPost("/v1/speech:recognize", (HttpContext ctx, IOptions<CloudOptions> cloud) => NotYet(ctx, cloud.Value, "speech recognition"));
        return routes;
    }

    static IResult NotYet(HttpContext ctx, CloudOptions cloud, string what) =>
        !Keys.Matches(cloud.ApiKey, TranslateApi.ApiKey(ctx))
            ? BodyReader.Error(403, "The request is missing a valid API key.")
            : BodyReader.Error(501, what + " is not available on this server yet");
}
