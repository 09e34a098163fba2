namespace Kivora.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by wheel and drag, clamped to the
/// content's bounds. verticalNormalizedPosition is 1 at the top and 0 at the bottom.
/// </summary>
public class ScrollRect : MonoBehaviour
{
    [SerializeField] RectTransform? _content;
    [SerializeField] RectTransform? _viewport;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float scrollSensitivity = 120;
    [SerializeField] UIEvent<Vector2> _onValueChanged = new();

    Vector2 _dragStartPointer, _dragStartContent;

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

    internal void OnWheel(float notches) => ScrollBy(new Vector2(0, -notches * scrollSensitivity));

    internal void BeginDrag(Vector2 pointer)
    {
        _dragStartPointer = pointer;
        _dragStartContent = _content?.anchoredPosition ?? Vector2.zero;
    }

    internal void Drag(Vector2 pointer)
    {
        if (_content == null) return;
        var d = pointer - _dragStartPointer;
        if (!horizontal) d.x = 0;
        if (!vertical) d.y = 0;
        SetContent(_dragStartContent + d);
        Clamp();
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

    protected override void LateUpdate() => Clamp();
}
