namespace Kivora.Engine.Tweens;

/// <summary>A tween between a start value read at its first step and a fixed end value.</summary>
public sealed class ValueTween<T>(Func<T> getter, Action<T> setter, T end, float dur, Func<T, T, float, T> lerp) : Tween
{
    T _start = default!;

    public T EndValue => end;

    internal ValueTween<T> Init(Object? target)
    {
        this.target = target;
        duration = dur;
        return this;
    }

    protected override void Begin() => _start = getter();
    protected override void Apply(float t) => setter(lerp(_start, end, t));
}
