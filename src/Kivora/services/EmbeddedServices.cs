using Kivora.LanguageServices;

namespace Kivora.Services;

/// <summary>
/// Starts the language services inside the app at start-up, unless the settings point at external ones, and
/// puts their loopback addresses and keys into the settings in memory.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    readonly IAsyncDisposable? _host;
    readonly Task<EmbeddedLanguageServices?>? _starting;
    readonly TaskCompletionSource? _go;

    EmbeddedServices(IAsyncDisposable? host) => _host = host;

    EmbeddedServices(Task<EmbeddedLanguageServices?> starting, TaskCompletionSource? go) => (_starting, _go) = (starting, go);

    /// <summary>Lets services started with a held start load now (the window calls it once its first frame is shown).</summary>
    public void Go() => _go?.TrySetResult();

    /// <summary>True when services were started here (false: external services from the settings).</summary>
    public bool IsRunning => _host != null || _starting is { IsCompletedSuccessfully: true, Result: not null };

    /// <summary>Finishes when services started in the background are up (or failed to start).</summary>
    public Task Ready => _starting ?? Task.CompletedTask;

    /// <summary>
    /// With <see cref="AppSettings.startEmbeddedServices"/> set: makes the keys on the first start (stored in the
    /// settings file, never logged), starts the services on loopback and points <paramref name="settings"/> at
    /// them. Otherwise does nothing. A failure to start is logged and the app goes on with the settings' URLs.
    /// </summary>
    /// <param name="ports">Analyser and named-entity ports; null keeps the usual 18082 and 8000 (0 asks for free ones).</param>
    public static async Task<EmbeddedServices> StartAsync(AppSettings settings, CancellationToken ct = default, (int analyser, int ner)? ports = null)
    {
        if (!settings.startEmbeddedServices) return new EmbeddedServices((IAsyncDisposable?)null);
        if (settings.EnsureEmbeddedKeys()) settings.Save();
        try
        {
            var options = OptionsFor(settings, ports);
            var host = await EmbeddedLanguageServices.StartAsync(options, ct).ConfigureAwait(false);
            PointAt(settings, host);
            return new EmbeddedServices(host);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            AppLog.Line("embedded language services did not start (" + ex.GetType().Name + ": " + ex.Message + ")");
            return new EmbeddedServices((IAsyncDisposable?)null);
        }
    }

    /// <summary>
    /// As <see cref="StartAsync"/>, but returns at once so the first frame need not wait: the ports are chosen and
    /// the settings pointed at them now, the services load and start on another thread, and every request waits
    /// for them (<see cref="Kivora.Engine.WebRequest.BeforeSend"/>) within its own time-out.
    /// </summary>
    /// <param name="ports">As for <see cref="StartAsync"/>.</param>
    /// <param name="held">Load only after <see cref="Go"/> (or <see cref="HeldStartLimit"/> at the latest): the load
    /// allocates about 150 MiB of short-lived objects, and its collections would pause the first frame's work.</param>
    public static EmbeddedServices StartInBackground(AppSettings settings, (int analyser, int ner)? ports = null, bool held = false)
    {
        if (!settings.startEmbeddedServices) return new EmbeddedServices((IAsyncDisposable?)null);
        if (settings.EnsureEmbeddedKeys()) settings.Save();
        var options = OptionsFor(settings, ports);
        var (a, n) = EmbeddedLanguageServices.ChoosePorts(options);
        options = options with { AnalyserPort = a, NerPort = n };
        settings.UseEmbedded(Url(a, "/UTaggerRest"), Url(n, "/WiseNLU"), Url(a, "/language/translate/v2"), Url(a, "/myip"),
            Url(a, "/v1/images:annotate"), Url(a, "/v1/speech:recognize"));
        var go = held ? new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously) : null;
        var starting = Task.Run(async () =>
        {
            try
            {
                if (go != null)
                {
                    await Task.WhenAny(go.Task, Task.Delay(HeldStartLimit)).ConfigureAwait(false);
                    if (go.Task.IsCanceled) return null;
                }
                var host = await EmbeddedLanguageServices.StartAsync(options).ConfigureAwait(false);
                // Someone took a chosen port meanwhile: the services moved, and so do the clients.
                if (host.AnalyserPort != a || host.NerPort != n) PointAt(settings, host);
                return host;
            }
            catch (Exception ex)
            {
                AppLog.Line("embedded language services did not start (" + ex.GetType().Name + ": " + ex.Message + ")");
                return (EmbeddedLanguageServices?)null;
            }
        });
        Kivora.Engine.WebRequest.BeforeSend = ct => starting.WaitAsync(ct);
        return new EmbeddedServices(starting, go);
    }

    /// <summary>The longest a held start waits for <see cref="Go"/>.</summary>
    public static readonly TimeSpan HeldStartLimit = TimeSpan.FromSeconds(2);

    static string Url(int port, string path) => $"http://127.0.0.1:{port}{path}";

    static EmbeddedOptions OptionsFor(AppSettings settings, (int analyser, int ner)? ports)
    {
        var options = ports is { } p
            ? new EmbeddedOptions(settings.embeddedNluAccessKey, settings.embeddedCloudApiKey, p.analyser, p.ner)
            : new EmbeddedOptions(settings.embeddedNluAccessKey, settings.embeddedCloudApiKey);
        // Pictures being read live in the data folder's cache, swept at the next start if the app is killed.
        // The stored learner language (0 English … 10 Chinese, the services' order too); the menu may change it later.
        int lang = Kivora.Engine.PlayerPrefs.GetInt(DataManager.KeyCrntLangIndex, 0);
        return options with
        {
            LearnerLanguage = lang is > 0 and < LanguageTable.Count ? Kivora.LanguageServices.Korean.Glossary.Languages[lang] : null,
            WhisperModelPath = settings.whisperModelPath,
            OcrWorkDirectory = Path.Combine(Kivora.Engine.Application.persistentDataPath, "cache", "ocr"),
        };
    }

    static void PointAt(AppSettings settings, EmbeddedLanguageServices host) =>
        settings.UseEmbedded(host.AnalyserUrl, host.NerUrl, host.TranslateUrl, host.IpEchoUrl, host.VisionUrl, host.SpeechUrl);

    /// <summary>
    /// Start-up in one call, before the scene loads: reads the settings named by "--settings FILE" (or the data
    /// folder's settings.json) into <see cref="AppSettings.Current"/> and starts the embedded services when they
    /// are wanted. Dispose the result when the app ends.
    /// </summary>
    public static async Task<EmbeddedServices> StartForAppAsync(IReadOnlyList<string> args, CancellationToken ct = default)
    {
        var settings = AppSettings.LoadForStartup(args);
        return await StartAsync(settings, ct).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (_host != null) await _host.DisposeAsync().ConfigureAwait(false);
        if (_starting != null)
        {
            // Never shown a frame (no display): nothing will ask them, so they need not load at all.
            _go?.TrySetCanceled();
            Kivora.Engine.WebRequest.BeforeSend = null;
            if (await _starting.ConfigureAwait(false) is { } host) await host.DisposeAsync().ConfigureAwait(false);
        }
    }
}
