using System.Net;

namespace Kivora.LanguageServices.Api;

/// <summary>GET /myip: an HTML page in which the caller's address follows the first ":" and ends before the next "&lt;".</summary>
public static class IpEchoApi
{
    public static IEndpointRouteBuilder MapIpEcho(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/myip", (HttpContext ctx) =>
        {
            var ip = ctx.Connection.RemoteIpAddress;
            if (ip is { IsIPv4MappedToIPv6: true }) ip = ip.MapToIPv4();
            var text = WebUtility.HtmlEncode((ip ?? IPAddress.Loopback).ToString());
            return Results.Content($"<html><head><title>Current IP Check</title></head><body>Current IP Address: {text}</body></html>",
                "text/html; charset=utf-8");
        });
        return routes;
    }
}
