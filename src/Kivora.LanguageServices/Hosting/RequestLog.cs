using System.Diagnostics;

namespace Kivora.LanguageServices.Hosting;

/// <summary>
/// What the server writes about requests. Keys travel in the query string (the cloud routes' key=…) and in
/// bodies, so no log line carries a query string, a header or a body: the framework's own request lines (which
/// hold the full URL) are held at Warning whatever the settings say, and the server's optional request line has
/// the method, the path, the status and the time only.
/// </summary>
internal static class RequestLog
{
    public const string Category = "Kivora.LanguageServices.Requests";

    // "Request starting … POST http://host/language/translate/v2?key=…" and Kestrel's echo of malformed request lines.
    static readonly string[] Silenced = ["Microsoft.AspNetCore.Hosting.Diagnostics", "Microsoft.AspNetCore.Server.Kestrel.BadRequests"];

    public static void Configure(ILoggingBuilder logging) =>
        // Runs after every settings source, so a rule of ours is the last (the winning) one for each provider named.
        logging.Services.PostConfigure<LoggerFilterOptions>(o =>
        {
            foreach (var provider in o.Rules.Select(r => r.ProviderName).Append(null).Distinct().ToList())
                foreach (var category in Silenced)
                    o.Rules.Add(new LoggerFilterRule(provider, category, LogLevel.Warning, null));
        });

    public static void Use(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(Category);
        app.Use(async (ctx, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            try { await next(ctx); }
            finally
            {
                // The path as sent on the wire (escaped), so no control character reaches the log.
                var path = ctx.Request.Path.ToUriComponent();
                if (path.Length > 200) path = path[..200] + "…";
                log.LogInformation("{Method} {Path} {Status} {Ms:F1} ms", ctx.Request.Method, path, ctx.Response.StatusCode,
                    Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });
    }
}
