/*
 * Drives one value, _progress, between hidden and shown, and lets Apply turn it into alpha, scale
 * or position. Show and Hide stop a running tween, capture the rest pose when the object can be
 * taken to be in it, and tween on from the present progress, so a reversal starts where the last
 * animation stood. The completion events are raised at the end of the tween, or at once when there
 * is nothing to animate.
 */
using Kivora.Engine.Tweens;

namespace Kivora.Engine.UI;

/// <summary>
/// An element shown and hidden with an animation. Show activates the object first; Hide
/// deactivates it when its animation ends (with <see cref="deactivateWhenHidden"/>). The resting
/// position, scale and alpha are restored when a hide ends, so layout data stays as authored.
/// </summary>
public class UIElement : MonoBehaviour
{
    public UIAnimation showAnimation = UIAnimation.Fade;
    public UIAnimation hideAnimation = UIAnimation.Fade;
    public float duration = 0.25f;
    public bool deactivateWhenHidden = true;
    public bool startHidden;
    [SerializeField] UIEvent _onShowCompleted = new();
    [SerializeField] UIEvent _onHideCompleted = new();

    /// <summary>
    /// Null until Show, Hide or a hidden start decides; until then isVisible follows the object's
    /// own active flag.
    /// </summary>
    bool? _visible;
    float _progress = 1;       // 1 = fully shown, 0 = fully hidden
    Tween? _anim;
    UIAnimation _current;
    Vector2 _restPos;
    Vector3 _restScale = Vector3.one;
    bool _restCaptured;

    public UIEvent onShowCompleted { get => _onShowCompleted; set => _onShowCompleted = value ?? new(); }
    public UIEvent onHideCompleted { get => _onHideCompleted; set => _onHideCompleted = value ?? new(); }

    public bool isVisible => _visible ?? (_gameObject is not null && _gameObject.activeSelf);
    public bool IsAnimating => _anim != null && _anim.IsActive();

    protected override void Awake()
    {
        // Show sets _visible before it activates the object, so an Awake that runs on that
        // activation does not hide it again.
        if (startHidden && _visible == null)
        {
            _visible = false;
            _progress = 0;
            if (deactivateWhenHidden) gameObject.SetActive(false);
            else { CaptureRest(); Apply(hideAnimation, 0); }
        }
    }

    void CaptureRest()
    {
        _restPos = rectTransform.anchoredPosition;
        _restScale = rectTransform.localScale;
        _restCaptured = true;
    }

    public void Show()
    {
        ThrowIfDestroyed();
        bool wasActive = gameObject.activeSelf;
        if (isVisible && wasActive && !IsAnimating) return;
        StopAnim();
        // An inactive object is taken to be at rest and starts from 0. An active one keeps its
        // earlier capture, since a running slide or scale may have displaced it.
        if (!wasActive) { _progress = 0; CaptureRest(); }
        else if (!_restCaptured) CaptureRest();
        _visible = true;
        gameObject.SetActive(true);
        if (showAnimation == UIAnimation.None || duration <= 0)
        {
            _current = showAnimation;
            _progress = 1;
            Apply(showAnimation, 1);
            _onShowCompleted.Invoke();
            return;
        }
        Animate(showAnimation, 1, Ease.OutCubic, () => _onShowCompleted.Invoke());
    }

    public void Hide()
    {
        ThrowIfDestroyed();
        if (!isVisible && !IsAnimating)
        {
            if (deactivateWhenHidden && gameObject.activeSelf) gameObject.SetActive(false);
            return;
        }
        StopAnim();
        // Progress 1 counts as the rest pose, so a position changed by other code since the last
        // capture is picked up here. Below 1 a new capture would store a half-animated pose as the
        // rest.
        if (!_restCaptured || _progress >= 1) CaptureRest();
        _visible = false;
        if (hideAnimation == UIAnimation.None || duration <= 0 || !gameObject.activeInHierarchy)
        {
            _progress = 0;
            FinishHide();
            return;
        }
        Animate(hideAnimation, 0, Ease.InCubic, FinishHide);
    }

    void FinishHide()
    {
        if (deactivateWhenHidden)
        {
            Apply(hideAnimation, 1);   // back to rest, so the layout data is as authored
            gameObject.SetActive(false);
        }
        else Apply(hideAnimation, 0);
        _onHideCompleted.Invoke();
    }

    void Animate(UIAnimation anim, float to, Ease ease, Action done)
    {
        _current = anim;
        float from = _progress;
        float span = Math.Abs(to - from);
        Apply(anim, from);
        // The time shrinks with the distance left: with duration 0.25, hiding from progress 0.4
        // takes 0.1 s. The 0.0001 floor keeps the length above zero when no distance is left.
        var t = DOTween.To(() => _progress, v => { _progress = v; Apply(anim, v); }, to, duration * Math.Max(span, 0.0001f));
        t.SetEase(ease).SetTarget(this);
        // _anim is cleared before done runs, so a completion handler that calls Show or Hide finds
        // no animation in progress.
        t.OnComplete(() => { _anim = null; _progress = to; done(); });
        _anim = t;
    }

    void StopAnim()
    {
        if (_anim != null && _anim.IsActive()) _anim.Kill();
        _anim = null;
    }

    void Apply(UIAnimation anim, float v)
    {
        var rt = rectTransform;
        switch (anim)
        {
            case UIAnimation.Fade:
                (GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>()).alpha = v;
                break;
            case UIAnimation.Scale:
                // Scales from the captured value, not the current one, so repeated steps do not
                // compound.
                rt.localScale = _restScale * v;
                break;
            case UIAnimation.SlideFromLeft or UIAnimation.SlideFromRight or UIAnimation.SlideFromTop or UIAnimation.SlideFromBottom:
            {
                var ps = (rt.parent as RectTransform)?.rect.size ?? new Vector2(Scene.CanvasWidth, Scene.CanvasHeight);
                var off = anim switch
                {
                    UIAnimation.SlideFromLeft => new Vector2(-ps.x, 0),
                    UIAnimation.SlideFromRight => new Vector2(ps.x, 0),
                    UIAnimation.SlideFromTop => new Vector2(0, ps.y),
                    _ => new Vector2(0, -ps.y),
                };
                // The offset fades out as v nears 1: with a parent 800 wide, SlideFromLeft at v
                // 0.25 stands 600 to the left of rest.
                rt.anchoredPosition = _restPos + off * (1 - v);
                break;
            }
        }
    }
}
