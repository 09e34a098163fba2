namespace Kivora.Engine.Tweens;

/// <summary>
/// A running animation of one value. Chain <see cref="SetEase"/>, <see cref="SetDelay"/> and
/// <see cref="OnComplete"/>; the start value is read when the tween first runs (after its delay).
/// A tween whose target object is destroyed ends silently.
/// </summary>
public abstract class Tween
{
    internal Object? target;
    internal float duration, delay, elapsed;
    internal Ease ease = Ease.OutQuad;
    internal bool started, killed, completed;
    Action? _onComplete, _onUpdate;
    internal TweenManager? manager;

    public object? Target => target;
    public float Duration => duration;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = Math.Max(0, seconds); return this; }
    public Tween OnComplete(Action a) { _onComplete += a; return this; }
    public Tween OnUpdate(Action a) { _onUpdate += a; return this; }
    public Tween SetTarget(Object o) { target = o; return this; }

    public bool IsActive() => !killed && !completed;
    public bool IsPlaying() => IsActive() && started;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end value and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive()) return;
        if (complete)
        {
            if (!TargetGone) { if (!started) { Begin(); started = true; } Apply(1); }
            Finish();
        }
        killed = true;
    }

    public void Complete() => Kill(true);

    bool TargetGone => target is not null && target._destroyed;

    /// <summary>Advances the tween; false once it is over.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive()) return false;
        if (TargetGone) { killed = true; return false; }
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0) return true;
            dt = -delay;
            delay = 0;
        }
        if (!started) { Begin(); started = true; }
        elapsed += dt;
        float p = duration <= 0 || elapsed >= duration - 1e-4f ? 1 : elapsed / duration;
        try { Apply(EaseFunctions.Evaluate(ease, p)); _onUpdate?.Invoke(); }
        catch (MissingReferenceException) { killed = true; return false; }
        if (p >= 1) { Finish(); return false; }
        return true;
    }

    void Finish()
    {
        completed = true;
        try { _onComplete?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    protected abstract void Begin();
    protected abstract void Apply(float easedProgress);
}
