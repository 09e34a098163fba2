using System.Net;
using System.Net.Sockets;
using Kivora.LanguageServices.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Kivora.LanguageServices;

/// <summary>Settings of the in-process language services. Port 0 asks for a free port.</summary>
public sealed record EmbeddedOptions(string NluAccessKey, string CloudApiKey, int AnalyserPort = 18082, int NerPort = 8000, string? DataDirectory = null,
    string? WhisperModelPath = null, string? OcrWorkDirectory = null)
{
    /// <summary>The learner's language code: its tables are read right after the start, not at its first request.</summary>
    public string? LearnerLanguage { get; init; }

    /// <summary>Applied after the host's own logging set-up (tests capture the log with it).</summary>
    internal Action<ILoggingBuilder>? Logging { get; init; }
}

/// <summary>The language services running inside the app, on loopback only.</summary>
public sealed class EmbeddedLanguageServices : IAsyncDisposable
{
    readonly WebApplication _app;

    /// <summary>
    /// The port actually bound. Both ports serve the same routes; the URLs merely assign the NLU
    /// route to one and the rest to the other.
    /// </summary>
    public int AnalyserPort { get; }
    public int NerPort { get; }
    public string AnalyserUrl => $"http://127.0.0.1:{AnalyserPort}/UTaggerRest";
    public string NerUrl => $"http://127.0.0.1:{NerPort}/WiseNLU";
    public string TranslateUrl => $"http://127.0.0.1:{AnalyserPort}/language/translate/v2";
    public string IpEchoUrl => $"http://127.0.0.1:{AnalyserPort}/myip";
    public string VisionUrl => $"http://127.0.0.1:{AnalyserPort}/v1/images:annotate";
    public string SpeechUrl => $"http://127.0.0.1:{AnalyserPort}/v1/speech:recognize";

    EmbeddedLanguageServices(WebApplication app, int analyserPort, int nerPort)
    {
        _app = app; AnalyserPort = analyserPort; NerPort = nerPort;
    }

    /// <summary>
    /// The ports the services will take: the wanted ones where they are free, else ones the system hands out now,
    /// so a caller can point its clients at the services before they have started.
    /// </summary>
    public static (int AnalyserPort, int NerPort) ChoosePorts(EmbeddedOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        int a = IsFree(options.AnalyserPort) ? options.AnalyserPort : FreePort();
        int n = IsFree(options.NerPort) && options.NerPort != a ? options.NerPort : FreePort();
        while (n == a) n = FreePort();
        return (a, n);
    }

    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static async Task<EmbeddedLanguageServices> StartAsync(EmbeddedOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Port 0 makes the system pick a free port at bind time; a busy wanted port becomes 0
        // here.
        int a = IsFree(options.AnalyserPort) ? options.AnalyserPort : 0;
        // Two listeners cannot share a port, so if both options say 18082 and it is free, the
        // analyser keeps it and this becomes 0.
        int n = IsFree(options.NerPort) && options.NerPort != a || options.NerPort == 0 ? options.NerPort : 0;
        try
        {
            return await StartOnAsync(options, a, n, ct);
        }
        catch (IOException) when (a != 0 || n != 0)
        {
            // Someone took a port between the check and the bind: fall back to free ports.
            return await StartOnAsync(options, 0, 0, ct);
        }
    }

    static async Task<EmbeddedLanguageServices> StartOnAsync(EmbeddedOptions options, int analyserPort, int nerPort, CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [] });
        // The settings files next to the program are the standalone server's; the app passes its own settings.
        foreach (var file in builder.Configuration.Sources.OfType<Microsoft.Extensions.Configuration.Json.JsonConfigurationSource>().ToList())
            builder.Configuration.Sources.Remove(file);
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            [$"{nameof(NerOptions)}:{nameof(NerOptions.AccessKey)}"] = options.NluAccessKey,
            [$"{nameof(CloudOptions)}:{nameof(CloudOptions.ApiKey)}"] = options.CloudApiKey,
            [$"{nameof(ServiceOptions)}:{nameof(ServiceOptions.DataDirectory)}"] = options.DataDirectory ?? "",
            [$"{nameof(Media.SpeechOptions)}:{nameof(Media.SpeechOptions.ModelPath)}"] = options.WhisperModelPath ?? "",
            [$"{nameof(Media.OcrOptions)}:{nameof(Media.OcrOptions.WorkDirectory)}"] = options.OcrWorkDirectory ?? "",
        });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        options.Logging?.Invoke(builder.Logging);
        // Inside the app the app owns Ctrl+C and SIGTERM (it closes its window, then stops these services);
        // the console lifetime would take the signals and stop only the services.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        LanguageServicesHost.ConfigureServices(builder);
        ListenOptions? first = null, second = null;
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, analyserPort, lo => first = lo);
            k.Listen(IPAddress.Loopback, nerPort, lo => second = lo);
        });
        var app = LanguageServicesHost.Build(builder);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        if (options.LearnerLanguage is { Length: > 0 } lang)
        {
            var data = app.Services.GetRequiredService<LanguageData>();
            _ = Task.Run(() => data.Prepare(lang));
        }
        int pa = first?.IPEndPoint?.Port ?? analyserPort, pn = second?.IPEndPoint?.Port ?? nerPort;
        return new EmbeddedLanguageServices(app, pa, pn);
    }

    /// <summary>
    /// Probes by briefly listening on loopback, the address the services bind. Zero and negative
    /// ports count as not free, which leads to a system-chosen port.
    /// </summary>
    static bool IsFree(int port)
    {
        if (port <= 0) return false;
        try
        {
            using var l = new TcpListener(IPAddress.Loopback, port);
            l.Start();
            l.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Running requests get up to five seconds to finish; finally releases the application even
        // if stopping throws.
        try { await _app.StopAsync(TimeSpan.FromSeconds(5)); }
        finally { await _app.DisposeAsync(); }
    }
}
