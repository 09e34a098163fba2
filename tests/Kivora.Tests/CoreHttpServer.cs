/*
 * Hosts a small web application inside the test process, so client code runs against real sockets.
 * A test starts it, sets Handler, points the client at BaseUrl and later inspects Requests. Each
 * request is read in full, recorded, and then answered with what Handler returns.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kivora.Tests;

/// <summary>A real HTTP server on a dynamic loopback port that answers with whatever the test sets.</summary>
public sealed class CoreHttpServer : IAsyncDisposable
{
    public sealed record Seen(string Method, string PathAndQuery, string? ContentType, string Body);
    public sealed record Answer(int Status, string Body, int DelayMs = 0);

    readonly WebApplication _app;
    readonly CancellationTokenSource _stop = new();
    public ConcurrentQueue<Seen> Requests { get; } = new();
    public Func<Seen, Answer> Handler { get; set; } = _ => new Answer(200, "{}");
    public string BaseUrl { get; }

    CoreHttpServer(WebApplication app, string baseUrl) { _app = app; BaseUrl = baseUrl; }

    public static async Task<CoreHttpServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port; the real number can be read from app.Urls only
        // after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        // The request lambda captures this variable, which is filled only after the start, once
        // the URL is known. No request may arrive before that.
        CoreHttpServer? self = null;
        app.Run(async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            var seen = new Seen(ctx.Request.Method, ctx.Request.Path + ctx.Request.QueryString, ctx.Request.ContentType, await reader.ReadToEndAsync());
            // Recorded before the handler and the delay, so a test can see a request whose answer
            // is still pending.
            self!.Requests.Enqueue(seen);
            var answer = self.Handler(seen);
            if (answer.DelayMs > 0)
            {
                try { await Task.Delay(answer.DelayMs, self._stop.Token); } catch (OperationCanceledException) { return; }
            }
            ctx.Response.StatusCode = answer.Status;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync(answer.Body, Encoding.UTF8);
        });
        await app.StartAsync();
        var url = app.Urls.First().TrimEnd('/');
        self = new CoreHttpServer(app, url);
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first ends delayed answers at once; otherwise the stop would wait for them.
        _stop.Cancel();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stop.Dispose();
    }

    /// <summary>A loopback URL on which nothing listens.</summary>
    public static string ClosedPortUrl(string path)
    {
        // Binds to a free port to learn its number, then releases it, so that a connection there
        // is refused.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }
}
