/*
 * Keeps one scene's tweens in the order they were added, steps them in that order and drops those
 * that have ended.
 */
namespace Kivora.Engine.Tweens;

/// <summary>Steps a scene's tweens in step 4 of the frame.</summary>
internal sealed class TweenManager
{
    readonly List<Tween> _tweens = new();

    /// <summary>
    /// Filters because a tween killed directly stays in the list until the next Step or Kill.
    /// </summary>
    public int Count => _tweens.Count(t => t.IsActive());

    public T Add<T>(T tween) where T : Tween
    {
        tween.manager = this;
        _tweens.Add(tween);
        return tween;
    }

    public void Step(float dt)
    {
        // Walks a copy because callbacks may add or kill tweens meanwhile; one added now gets its
        // first step in the next pass.
        foreach (var t in _tweens.ToArray())
            if (!t.Step(dt)) _tweens.Remove(t);
        _tweens.RemoveAll(t => !t.IsActive());
    }

    public int Kill(object target, bool complete)
    {
        int n = 0;
        foreach (var t in _tweens.ToArray())
            if (t.IsActive() && ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
        _tweens.RemoveAll(t => !t.IsActive());
        return n;
    }
}
