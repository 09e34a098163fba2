using Kivora.LanguageServices;

namespace Kivora;

/// <summary>
/// Starts the language services inside the app at start-up, unless the settings point at external ones, and
/// puts their loopback addresses and keys into the settings in memory.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    readonly IAsyncDisposable? _host;

    EmbeddedServices(IAsyncDisposable? host) => _host = host;

    /// <summary>True when services were started here (false: external services from the settings).</summary>
    public bool IsRunning => _host != null;

    /// <summary>
    /// With <see cref="AppSettings.startEmbeddedServices"/> set: makes the keys on the first start (stored in the
    /// settings file, never logged), starts the services on loopback and points <paramref name="settings"/> at
    /// them. Otherwise does nothing. A failure to start is logged and the app goes on with the settings' URLs.
    /// </summary>
    /// <param name="ports">Analyser and named-entity ports; null keeps the usual 18082 and 8000 (0 asks for free ones).</param>
    public static async Task<EmbeddedServices> StartAsync(AppSettings settings, CancellationToken ct = default, (int analyser, int ner)? ports = null)
    {
        if (!settings.startEmbeddedServices) return new EmbeddedServices(null);
        if (settings.EnsureEmbeddedKeys()) settings.Save();
        try
        {
            var options = ports is { } p
                ? new EmbeddedOptions(settings.embeddedNluAccessKey, settings.embeddedCloudApiKey, p.analyser, p.ner)
                : new EmbeddedOptions(settings.embeddedNluAccessKey, settings.embeddedCloudApiKey);
            // Pictures being read live in the data folder's cache, swept at the next start if the app is killed.
            options = options with
            {
                WhisperModelPath = settings.whisperModelPath,
                OcrWorkDirectory = Path.Combine(Kivora.Engine.Application.persistentDataPath, "cache", "ocr"),
            };
            var host = await EmbeddedLanguageServices.StartAsync(options, ct).ConfigureAwait(false);
            settings.UseEmbedded(host.AnalyserUrl, host.NerUrl, host.TranslateUrl, host.IpEchoUrl, host.VisionUrl, host.SpeechUrl);
            return new EmbeddedServices(host);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            AppLog.Line("embedded language services did not start (" + ex.GetType().Name + ": " + ex.Message + ")");
            return new EmbeddedServices(null);
        }
    }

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
    }
}
