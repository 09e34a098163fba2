/*
 * Builds tweens from getter and setter pairs and hands them to the active scene's TweenManager,
 * which steps them from then on. The To overloads differ in value type and lerp function. They
 * start with a null target, so Kill finds them for an object after SetTarget has named it.
 */
namespace Kivora.Engine.Tweens;

/// <summary>Entry point for free-form tweens of the active scene.</summary>
public static class DOTween
{
    internal static TweenManager Manager => SceneManager.ActiveScene.Tweens;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Manager.Add(new ValueTween<float>(getter, setter, end, duration, Mathf.LerpUnclamped).Init(null));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Manager.Add(new ValueTween<Vector2>(getter, setter, end, duration, Vector2.LerpUnclamped).Init(null));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Manager.Add(new ValueTween<Vector3>(getter, setter, end, duration, Vector3.LerpUnclamped).Init(null));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Manager.Add(new ValueTween<Color>(getter, setter, end, duration, LerpColor).Init(null));

    /// <summary>
    /// Leaves t unclamped so that overshooting eases carry through: a channel going from 0 to 0.5
    /// at t = 1.1 comes out as 0.55.
    /// </summary>
    internal static Color LerpColor(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Kills every tween on <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    /// <summary>Number of running tweens in the active scene.</summary>
    public static int TotalPlayingTweens() => Manager.Count;
}
