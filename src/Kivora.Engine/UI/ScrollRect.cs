namespace Kivora.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by wheel and drag, clamped to the
/// content's bounds; a drag released while moving goes on (inertia) and slows down, stopping at the ends.
/// verticalNormalizedPosition is 1 at the top and 0 at the bottom.
/// </summary>
public class ScrollRect : MonoBehaviour
{
    [SerializeField] RectTransform? _content;
    [SerializeField] RectTransform? _viewport;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float scrollSensitivity = 120;
    /// <summary>Keeps moving after a drag is let go.</summary>
    public bool inertia = true;
    /// <summary>Share of the speed left after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    [SerializeField] UIEvent<Vector2> _onValueChanged = new();

    Vector2 _dragStartPointer, _dragStartContent, _velocity, _lastDragContent;
    bool _dragging;
    float _lastMoveTime;

    /// <summary>Coasting speed in canvas units a second (zero when still).</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public RectTransform? content { get => _content; set { _content = value; SetVerticesDirty(); } }
    public RectTransform viewport { get => _viewport ?? rectTransform; set => _viewport = value; }
    public UIEvent<Vector2> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new(); }

    /// <summary>Content and viewport bounds in the viewport's local space.</summary>
    (Rect view, Rect content) Bounds()
    {
        var vp = viewport;
        var view = vp.rect;
        var c = _content!;
        var cr = c.rect;
        // content rect relative to the viewport's pivot, ignoring rotation and scale (scroll views do not rotate)
        var cw = c.WorldRect;
        var vw = vp.WorldRect;
        var offset = new Vector2(cw.x - vw.x + view.x, cw.y - vw.y + view.y);
        return (view, new Rect(offset, cr.size));
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.x; verticalNormalizedPosition = value.y; }
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    float GetNormalized(int axis)
    {
        if (_content == null) return 0;
        var (view, content) = Bounds();
        float hidden = content.size[axis] - view.size[axis];
        if (hidden <= 0) return axis == 1 ? 1 : 0;
        return (view.min[axis] - content.min[axis]) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (_content == null) return;
        var (view, content) = Bounds();
        float hidden = content.size[axis] - view.size[axis];
        float targetMin = view.min[axis] - Mathf.Clamp01(value) * Math.Max(0, hidden);
        var ap = _content.anchoredPosition;
        ap[axis] += targetMin - content.min[axis];
        SetContent(ap);
    }

    void SetContent(Vector2 ap)
    {
        if (_content == null) return;
        if (_content.anchoredPosition == ap) return;
        _content.anchoredPosition = ap;
        _onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Moves the content by a delta in canvas units, then clamps.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (_content == null) return;
        if (!horizontal) delta.x = 0;
        if (!vertical) delta.y = 0;
        SetContent(_content.anchoredPosition + delta);
        Clamp();
    }

    /// <summary>Wheel notches: positive dy towards the top, positive dx towards the left edge.</summary>
    internal void OnWheel(float dx, float dy)
    {
        _velocity = Vector2.zero;
        ScrollBy(new Vector2(dx * scrollSensitivity, -dy * scrollSensitivity));
    }

    /// <summary>True when moving the content by <paramref name="delta"/> would move it at all (not already at that end).</summary>
    public bool CanMove(Vector2 delta)
    {
        if (_content == null) return false;
        var (view, content) = Bounds();
        const float eps = 0.5f;
        if (vertical && delta.y > 0 && content.yMin < view.yMin - eps) return true;   // content up: more below
        if (vertical && delta.y < 0 && content.yMax > view.yMax + eps) return true;   // content down: more above
        if (horizontal && delta.x < 0 && content.xMax > view.xMax + eps) return true;
        if (horizontal && delta.x > 0 && content.xMin < view.xMin - eps) return true;
        return false;
    }

    /// <summary>
    /// Scrolls the least that brings <paramref name="target"/> (a descendant of the content) inside the viewport;
    /// a target larger than the viewport gets its top (or left) edge at the viewport's.
    /// </summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (_content == null || target == null) return;
        _velocity = Vector2.zero;
        var t = target.WorldRect;
        var v = viewport.WorldRect;
        float dx = 0, dy = 0;
        if (vertical)
        {
            if (t.height > v.height || t.yMax > v.yMax) dy = v.yMax - t.yMax;   // content down: target's top to the view's top
            else if (t.yMin < v.yMin) dy = v.yMin - t.yMin;
        }
        if (horizontal)
        {
            if (t.width > v.width || t.xMin < v.xMin) dx = v.xMin - t.xMin;
            else if (t.xMax > v.xMax) dx = v.xMax - t.xMax;
        }
        if (dx != 0 || dy != 0) ScrollBy(new Vector2(dx, dy));
    }

    /// <summary>Ends any coasting at once.</summary>
    public void StopMovement() => _velocity = Vector2.zero;

    internal void BeginDrag(Vector2 pointer)
    {
        _dragStartPointer = pointer;
        _dragStartContent = _content?.anchoredPosition ?? Vector2.zero;
        _lastDragContent = _dragStartContent;
        _velocity = Vector2.zero;
        _dragging = true;
    }

    internal void EndDrag()
    {
        _dragging = false;
        // A drag held still before the release is no flick (no frames run while the pointer rests).
        if (!inertia || Time.time - _lastMoveTime > 0.1f) _velocity = Vector2.zero;
    }

    internal void Drag(Vector2 pointer)
    {
        if (_content == null) return;
        var d = pointer - _dragStartPointer;
        if (!horizontal) d.x = 0;
        if (!vertical) d.y = 0;
        var before = _content.anchoredPosition;
        SetContent(_dragStartContent + d);
        Clamp();
        if (_content.anchoredPosition != before) _lastMoveTime = Time.time;
    }

    /// <summary>Keeps the content inside the viewport: top-aligned when it is shorter, left-aligned when narrower.</summary>
    public void Clamp()
    {
        if (_content == null || _content._destroyed) return;
        var (view, content) = Bounds();
        var ap = _content.anchoredPosition;
        // vertical: content top must not go below the view top, content bottom not above the view bottom
        if (content.height <= view.height) ap.y += view.yMax - content.yMax;
        else if (content.yMax < view.yMax) ap.y += view.yMax - content.yMax;
        else if (content.yMin > view.yMin) ap.y += view.yMin - content.yMin;
        if (content.width <= view.width) ap.x += view.xMin - content.xMin;
        else if (content.xMin > view.xMin) ap.x += view.xMin - content.xMin;
        else if (content.xMax < view.xMax) ap.x += view.xMax - content.xMax;
        if (!vertical && !horizontal) return;
        // Fractional sizes leave float noise; moving by it every frame would keep the scene from ever idling.
        var cur = _content.anchoredPosition;
        if (MathF.Abs(ap.x - cur.x) < 0.01f && MathF.Abs(ap.y - cur.y) < 0.01f) return;
        SetContent(ap);
    }

    protected override void LateUpdate()
    {
        if (_content == null || _content._destroyed) return;
        float dt = Time.unscaledDeltaTime;
        if (_dragging)
        {
            // The speed of the last frames of the drag, smoothed, is what a flick leaves behind.
            if (dt > 0)
            {
                var v = (_content.anchoredPosition - _lastDragContent) / dt;
                _velocity = Vector2.Lerp(_velocity, v, Math.Min(1, dt * 10));
            }
            _lastDragContent = _content.anchoredPosition;
        }
        else if (_velocity != Vector2.zero && dt > 0)
        {
            var before = _content.anchoredPosition;
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (_velocity.magnitude < 20) _velocity = Vector2.zero;
            else
            {
                var step = _velocity * dt;
                if (!horizontal) step.x = 0;
                if (!vertical) step.y = 0;
                SetContent(before + step);
                Clamp();
                // At an end the clamp undoes the move: that axis stops.
                var moved = _content.anchoredPosition - before;
                if (MathF.Abs(moved.x) < MathF.Abs(step.x) * 0.5f) _velocity.x = 0;
                if (MathF.Abs(moved.y) < MathF.Abs(step.y) * 0.5f) _velocity.y = 0;
                return;
            }
        }
        Clamp();
    }
}
