using System.Collections;
using Kivora.Engine;

namespace Kivora;

/// <summary>
/// Sends the lesson lines' translations through the translation screen's single callback slot, one at a time.
/// The slot does not say which request an answer belongs to, so a second request while one is under way would
/// take over the first one's answer; instead later requests wait here (the latest per line) and go out when the
/// translation client has reported the previous one, so each answer reaches the line that asked for it.
/// </summary>
internal static class LessonTranslations
{
    sealed record Pending(AddWordScriptInLearningContent Line, string Text, int Generation);

    static readonly List<Pending> _queue = new();
    static Pending? _inFlight;
    static CloudTranslationClient? _client;
    static Scene? _scene;

    /// <summary>Requests waiting for the one under way (tests).</summary>
    internal static int QueuedCount { get { Sync(); return _queue.Count; } }

    /// <summary>True while a lesson translation is under way (tests).</summary>
    internal static bool Busy { get { Sync(); return _inFlight != null; } }

    public static void Request(AddWordScriptInLearningContent line, string text, int generation)
    {
        Sync();
        _queue.RemoveAll(p => ReferenceEquals(p.Line, line));
        // The same line asking again for the same text while its answer is on the way gets that answer.
        if (_inFlight != null && ReferenceEquals(_inFlight.Line, line) && _inFlight.Text == text && _inFlight.Generation == generation)
            return;
        _queue.Add(new Pending(line, text, generation));
        if (_inFlight == null) StartNext();
    }

    /// <summary>Drops every request not yet sent.</summary>
    public static void DropQueued()
    {
        Sync();
        _queue.Clear();
    }

    static void StartNext()
    {
        while (_queue.Count > 0)
        {
            var next = _queue[0];
            _queue.RemoveAt(0);
            if (next.Line == null) continue;
            var screen = next.Line.FindTranslationContent();
            if (screen == null)
            {
                AppLog.Line("LessonTranslations: no translation screen in the scene");
                continue;
            }
            _inFlight = next;
            CoroutineHost.Run(screen.GoogleTranslate(next.Text, true, translated => Deliver(next, translated)));
            return;
        }
    }

    static void Deliver(Pending request, string translated)
    {
        var line = request.Line;
        if (line == null || request.Generation != line.Generation) return;
        line.SetGoogleTransText(translated);
    }

    static void OnClientFinished()
    {
        if (_inFlight == null) return;
        // The translation screen hands the answer over in the same notification; let it finish before the
        // slot is given to the next request.
        CoroutineHost.Run(AdvanceNextFrame(_inFlight));
    }

    static IEnumerator AdvanceNextFrame(Pending finished)
    {
        yield return null;
        if (!ReferenceEquals(_inFlight, finished)) yield break;
        _inFlight = null;
        StartNext();
    }

    static void Sync()
    {
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _queue.Clear();
            _inFlight = null;
        }
        var client = CloudTranslationClient.Instance;
        if (ReferenceEquals(client, _client)) return;
        if (_client != null)
        {
            _client.TranslateSuccessEvent -= OnSuccess;
            _client.TranslateFailedEvent -= OnFailed;
        }
        _client = client;
        client.TranslateSuccessEvent += OnSuccess;
        client.TranslateFailedEvent += OnFailed;
    }

    static void OnSuccess(TranslationResponse _) => OnClientFinished();
    static void OnFailed(string _) => OnClientFinished();
}
