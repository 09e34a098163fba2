using System.Collections.Concurrent;
using Kivora.Engine.Input;
using Kivora.Engine.UI;

namespace Kivora.Engine.Hosting;

/// <summary>
/// The frame loop, the same in the window and in tests. <see cref="RunFrame(float)"/> does, in order:
/// input dispatch; Start of new behaviours then Update; coroutines then due delayed calls; tweens
/// and UI animations, then LateUpdate; the layout pass; end-of-frame destroys. The host then
/// renders when <see cref="NeedsRedraw"/> is set. Each host keeps its own time and passes the frame's delta.
/// </summary>
public sealed class Engine
{
    readonly ConcurrentQueue<InputEvent> _input = new();
    Scene _scene;
    bool _hadInput;   // this frame had input, posted work or a finished transfer

    public Engine(Scene? scene = null)
    {
        _scene = scene ?? new Scene();
        SceneManager.ActiveScene = _scene;
    }

    public Scene Scene
    {
        get => _scene;
        set { _scene = value ?? throw new ArgumentNullException(nameof(value)); SceneManager.ActiveScene = value; value.MarkDirty(); }
    }

    /// <summary>True when something visible changed since the last <see cref="MarkDrawn"/>.</summary>
    public bool NeedsRedraw => _scene.IsDirty;

    /// <summary>The host calls this after drawing the frame.</summary>
    public void MarkDrawn() => _scene.ClearDirty();

    /// <summary>Queues an input record for the next frame; safe from any thread (wakes a sleeping host).</summary>
    public void EnqueueInput(InputEvent e)
    {
        _input.Enqueue(e ?? throw new ArgumentNullException(nameof(e)));
        MainThread.Wake();
    }

    public void RunFrames(int count, float deltaSeconds = 1f / 60)
    {
        for (int i = 0; i < count; i++) RunFrame(deltaSeconds);
    }

    public void RunFrame(float deltaSeconds)
    {
        var s = _scene;
        SceneManager.ActiveScene = s;
        s.BeginFrame();
        s.DeltaTime = Math.Max(0, deltaSeconds);
        s.TimeNow += s.DeltaTime;
        s.FrameCount++;

        // Scripts may act on an event a frame later (an Update that runs before the one that recorded a swipe,
        // a flag set by a dialog's answer that an Update reads): a frame with input, posted work or a finished
        // transfer is always followed by one more.
        _hadInput = false;

        // 0. work handed over from other threads (dialog answers, …)
        if (MainThread.RunPosted() > 0) _hadInput = true;

        // 1. input
        s.Events.BeginFrame();
        while (_input.TryDequeue(out var e))
        {
            _hadInput = true;
            try { s.Events.Dispatch(e); }
            catch (Exception ex) { Debug.LogError($"Input handling failed: {ex.Message}"); Debug.LogException(ex); }
            // A press or a release ends the frame's input: scripts that poll the pointer see the press where it
            // happened and the release apart from it, however quickly the events came (a fast flick, a click).
            if (e is PointerDown or PointerUp) break;
        }

        // 2. Start, Update
        s.RunStarts();
        s.RunUpdates(late: false);

        // 3. transfers that ended, coroutines, delayed calls
        if (WebRequest.PublishFinished() > 0) _hadInput = true;
        s.Scheduler.Step();

        // 4. tweens and UI animations, LateUpdate
        s.Tweens.Step(s.DeltaTime);
        s.RunUpdates(late: true);

        // 5. layout
        LayoutRebuilder.RunLayoutPass(s);

        // 6. destroys
        s.ProcessDestroys();
    }

    /// <summary>
    /// Nothing pending: no HTTP transfer, coroutine, tween, UI animation, delayed call, input, start
    /// or destroy, and the last frame changed nothing visible (so per-frame animations count too).
    /// </summary>
    public bool IsIdle
    {
        get
        {
            var s = _scene;
            return _input.IsEmpty && !_hadInput && !MainThread.HasPosted && WebRequest.InFlightCount == 0 && !s.Scheduler.HasWork && s.Tweens.Count == 0
                   && !s.ChangedThisFrame && !s.HasLayoutWork && !s.HasPendingDestroys && !s.HasPendingStarts();
        }
    }

    /// <summary>
    /// Seconds until the next frame is due: 0 when the next frame has work (input, animation, a change in the
    /// last frame, a coroutine that polls, …); the time to the next delayed call or timed wait; +inf when nothing
    /// is scheduled. Transfers in flight and work posted from other threads wake the host themselves
    /// (<see cref="MainThread"/>), so they need no polling.
    /// </summary>
    public float NextWakeSeconds
    {
        get
        {
            var s = _scene;
            if (!_input.IsEmpty || _hadInput || MainThread.HasPosted || s.Tweens.Count > 0 || s.ChangedThisFrame || s.HasLayoutWork
                || s.HasPendingDestroys || s.HasPendingStarts() || WebRequest.HasFinishedUnpublished) return 0;
            return (float)s.Scheduler.NextWake();
        }
    }

    /// <summary>The topmost raycast target under a canvas point (y up), or null.</summary>
    public Graphic? Raycast(Vector2 canvasPos) => _scene.Events.Raycast(canvasPos);

    /// <summary>The input field with the keyboard focus, or null.</summary>
    public InputField? FocusedInput => _scene.Events.Focused;
}
