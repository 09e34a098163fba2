/*
 * Turns a property of a transform, graphic or canvas group into a tween that reads it through a
 * getter and writes it through a setter. The shortcuts pass their closures to Make, which binds
 * the tween to the component and adds it to a scene's TweenManager. Because the binding is to the
 * component, DOKill on a graphic leaves tweens started on its transform running. A new tween does
 * not replace a running one: when two write the same property, the one added later is stepped
 * later and wins.
 */
using Kivora.Engine.UI;

namespace Kivora.Engine.Tweens;

/// <summary>The usual shortcut tweens on transforms, graphics and canvas groups.</summary>
public static class TweenExtensions
{
    static ValueTween<T> Make<T>(Object target, Func<T> get, Action<T> set, T end, float dur, Func<T, T, float, T> lerp)
    {
        // Prefers the object's own scene, so the tween is stepped with that scene even when
        // another one is active.
        var scene = Object.SceneOf(target) ?? SceneManager.ActiveScene;
        return scene.Tweens.Add(new ValueTween<T>(get, set, end, dur, lerp).Init(target));
    }

    public static Tween DOAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Make(t, () => t.anchoredPosition, v => t.anchoredPosition = v, end, duration, Vector2.LerpUnclamped);

    /// <summary>
    /// Reads y again at the moment of writing, so a DOAnchorPosY tween can run on the same
    /// transform without either undoing the other.
    /// </summary>
    public static Tween DOAnchorPosX(this RectTransform t, float end, float duration) =>
        Make(t, () => t.anchoredPosition.x, v => t.anchoredPosition = new Vector2(v, t.anchoredPosition.y), end, duration, Mathf.LerpUnclamped);

    public static Tween DOAnchorPosY(this RectTransform t, float end, float duration) =>
        Make(t, () => t.anchoredPosition.y, v => t.anchoredPosition = new Vector2(t.anchoredPosition.x, v), end, duration, Mathf.LerpUnclamped);

    public static Tween DOSizeDelta(this RectTransform t, Vector2 end, float duration) =>
        Make(t, () => t.sizeDelta, v => t.sizeDelta = v, end, duration, Vector2.LerpUnclamped);

    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Make(t, () => t.localPosition, v => t.localPosition = v, end, duration, Vector3.LerpUnclamped);

    /// <summary>
    /// Changes x in a copy and assigns the whole vector back, which runs the property setter and
    /// keeps the current y and z.
    /// </summary>
    public static Tween DOLocalMoveX(this Transform t, float end, float duration) =>
        Make(t, () => t.localPosition.x, v => { var p = t.localPosition; p.x = v; t.localPosition = p; }, end, duration, Mathf.LerpUnclamped);

    public static Tween DOLocalMoveY(this Transform t, float end, float duration) =>
        Make(t, () => t.localPosition.y, v => { var p = t.localPosition; p.y = v; t.localPosition = p; }, end, duration, Mathf.LerpUnclamped);

    public static Tween DOMove(this Transform t, Vector3 end, float duration) =>
        Make(t, () => t.position, v => t.position = v, end, duration, Vector3.LerpUnclamped);

    /// <summary>Rotates by interpolating the Euler angles as given (no shortest-path wrapping).</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        Make(t, () => t.localEulerAngles, v => t.localEulerAngles = v, endEuler, duration, Vector3.LerpUnclamped);

    /// <summary>
    /// A start angle of 350 with an end of 10 passes through 180 halfway instead of turning 20
    /// degrees forward.
    /// </summary>
    public static Tween DORotate(this Transform t, Vector3 endEuler, float duration) =>
        Make(t, () => t.eulerAngles, v => t.eulerAngles = v, endEuler, duration, Vector3.LerpUnclamped);

    public static Tween DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end, end, end), duration);

    public static Tween DOScale(this Transform t, Vector3 end, float duration) =>
        Make(t, () => t.localScale, v => t.localScale = v, end, duration, Vector3.LerpUnclamped);

    public static Tween DOFade(this Graphic g, float end, float duration) =>
        Make(g, () => g.color.a, v => { var c = g.color; c.a = v; g.color = c; }, end, duration, Mathf.LerpUnclamped);

    /// <summary>
    /// Writes alpha along with the other channels, so it competes with a DOFade running on the same
    /// graphic.
    /// </summary>
    public static Tween DOColor(this Graphic g, Color end, float duration) =>
        Make(g, () => g.color, v => g.color = v, end, duration, DOTween.LerpColor);

    /// <summary>
    /// The alpha setter clamps to 0..1, so an overshooting ease is cut off at those limits.
    /// </summary>
    public static Tween DOFade(this CanvasGroup g, float end, float duration) =>
        Make(g, () => g.alpha, v => g.alpha = v, end, duration, Mathf.LerpUnclamped);

    /// <summary>Kills the tweens running on this object.</summary>
    public static int DOKill(this Component c, bool complete = false)
    {
        // Resolves the scene the same way as Make, so the search runs in the manager that holds
        // tweens made by these shortcuts.
        var scene = Object.SceneOf(c) ?? SceneManager.ActiveScene;
        return scene.Tweens.Kill(c, complete);
    }
}
