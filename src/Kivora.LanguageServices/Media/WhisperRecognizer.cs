/*
 * Turns audio samples into a transcript with an average confidence, using a Whisper factory that
 * is kept between requests. RecognizeAsync checks the setting, takes the single-entry gate, gets
 * the factory from Load, builds a processor for the requested language and joins the segments it
 * yields. The factory and the load error are shared state that both methods change only while the
 * gate is held.
 */
using System.Text;
using Microsoft.Extensions.Options;
using Whisper.net;

namespace Kivora.LanguageServices.Media;

/// <summary>The outcome of recognising one recording.</summary>
public readonly record struct SpeechResult(string? Transcript, float Confidence, string? Error, bool Unavailable = false);

/// <summary>
/// Speech recognition with Whisper, loaded once from the configured model file at the first request.
/// Without a model file it answers "unavailable". One recording is recognised at a time.
/// </summary>
public sealed class WhisperRecognizer(IOptions<SpeechOptions> options) : IDisposable
{
    readonly SpeechOptions _o = options.Value;
    readonly SemaphoreSlim _gate = new(1);
    WhisperFactory? _factory;
    /// <summary>
    /// Once set, it stays for the life of this object: later requests get the same message without
    /// another try at loading.
    /// </summary>
    string? _loadError;

    public bool Configured => !string.IsNullOrWhiteSpace(_o.ModelPath);

    public async Task<SpeechResult> RecognizeAsync(float[] samples16k, string language, CancellationToken ct)
    {
        // Answered before the gate, so an unconfigured service never makes callers queue.
        if (!Configured)
            return new(null, 0, "speech recognition needs a Whisper model file: set SpeechOptions:ModelPath (in the app: the setting whisperModelPath)", Unavailable: true);
        await _gate.WaitAsync(ct);
        try
        {
            var factory = Load();
            if (factory == null) return new(null, 0, _loadError, Unavailable: true);
            WhisperProcessor processor;
            try
            {
                var builder = factory.CreateBuilder().WithLanguage(language);
                // Zero or a negative number leaves the thread count to the library.
                if (_o.Threads > 0) builder = builder.WithThreads(_o.Threads);
                processor = builder.Build();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whisper reads the model when the first processor is made; a bad file fails here, for good.
                _loadError = $"the Whisper model file \"{Path.GetFullPath(_o.ModelPath)}\" could not be loaded ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})";
                // Cleared so that no later request uses the disposed factory; Load then returns
                // null and the stored error is reported.
                _factory = null;
                factory.Dispose();
                return new(null, 0, _loadError, Unavailable: true);
            }
            using (processor)
            {
                var text = new StringBuilder();
                float probability = 0;
                int segments = 0;
                await foreach (var segment in processor.ProcessAsync(samples16k, ct))
                {
                    text.Append(segment.Text);
                    probability += segment.Probability;
                    segments++;
                }
                // Confidence is the plain mean over segments, whatever their length: 0.9 and 0.5
                // give 0.7. With no segments it is 0, which also avoids dividing by zero.
                return new(text.ToString().Trim(), segments > 0 ? probability / segments : 0, null);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
        {
            // Unavailable stays false here and the factory is kept, so the next recording is tried
            // afresh. Cancellation is not caught and reaches the caller.
            return new(null, 0, "speech recognition failed: " + e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>
    /// Call only while holding the gate. Returns null exactly when _loadError has been set, either
    /// now or by an earlier request.
    /// </summary>
    WhisperFactory? Load()
    {
        if (_factory != null || _loadError != null) return _factory;
        string path = Path.GetFullPath(_o.ModelPath);
        if (!File.Exists(path))
        {
            _loadError = $"the Whisper model file \"{path}\" does not exist";
            return null;
        }
        try
        {
            _factory = WhisperFactory.FromPath(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _loadError = $"the Whisper model file \"{path}\" could not be loaded ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})";
        }
        return _factory;
    }

    /// <summary>
    /// Does not take the gate, so the owner must call it only when no recognition is running or
    /// waiting.
    /// </summary>
    public void Dispose()
    {
        _factory?.Dispose();
        _gate.Dispose();
    }
}
