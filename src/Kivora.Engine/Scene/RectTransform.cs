/*
 * Computes a UI rectangle's size, position and matrices from its anchors, pivot and offsets, and
 * tells the scene when one of them changes. Nothing derived is stored: rect, localPosition and the
 * world matrix are worked out on each read by asking the parent, which asks its own parent in
 * turn. Setters for world or local position work backwards and store the result in
 * _anchoredPosition and _z. Changes end in Changed, which marks the scene dirty and queues this
 * transform for layout.
 */
using System.Numerics;

namespace Kivora.Engine;

/// <summary>
/// The usual UI rectangle maths, y up: anchors are fractions of the parent's rect from its
/// bottom-left, anchoredPosition is the pivot's offset from the anchor reference point.
/// </summary>
public sealed class RectTransform : Transform
{
    [SerializeField] Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchoredPosition;
    [SerializeField] Vector2 _sizeDelta = new(100, 100);
    [SerializeField] float _z;
    [SerializeField] Vector3 _localScale = Vector3.one;
    [SerializeField] Vector3 _localEuler;

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    public Vector2 offsetMin
    {
        // The lower-left corner measured from the anchor reference: position 0, size 100 and pivot
        // 0.5 give -50.
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            // Moves the lower-left corner while the upper-right stays put. Going from -50 to -30
            // with size 100 and pivot 0.5 gives offset 20, size 80 and position 10, so the far
            // edge is still at 10 + 40 = 50.
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += Vector2.Scale(offset, Vector2.one - _pivot);
            Changed();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            // The mirror case, with the lower-left corner fixed: going from 50 to 70 gives size
            // 120 and position 10, and 10 - 60 is still -50.
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += Vector2.Scale(offset, _pivot);
            Changed();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.x, _anchoredPosition.y, _z);
        set { _anchoredPosition = new Vector2(value.x, value.y); _z = value.z; Changed(); }
    }

    Vector2 ParentSize()
    {
        // Reading the parent's rect climbs the chain of ancestors; at the top the size is zero, so
        // sizeDelta alone sets the size there.
        if (_parent is RectTransform p) return p.rect.size;
        return Vector2.zero;
    }

    /// <summary>Local rect: x, y relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            ThrowIfDestroyed();
            var ps = ParentSize();
            // With equal anchors sizeDelta is the size itself; with anchors 0 and 1 it is added to
            // the parent's size, so a 1080 wide parent and -40 give 1040.
            float w = ps.x * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x;
            float h = ps.y * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y;
            return new Rect(-_pivot.x * w, -_pivot.y * h, w, h);
        }
    }

    Vector2 AnchorReference()
    {
        if (_parent is not RectTransform p) return Vector2.zero;
        var pr = p.rect;
        // The pivot picks the point between the two anchors. The result is relative to the
        // parent's pivot because pr.x and pr.y are: a parent 1080 wide with pivot 0 and both
        // anchors at 0.5 gives 0 + 540.
        float ax = Mathf.LerpUnclamped(_anchorMin.x, _anchorMax.x, _pivot.x);
        float ay = Mathf.LerpUnclamped(_anchorMin.y, _anchorMax.y, _pivot.y);
        return new Vector2(pr.x + pr.width * ax, pr.y + pr.height * ay);
    }

    /// <summary>Pivot position in the parent's local space (relative to the parent's pivot).</summary>
    public override Vector3 localPosition
    {
        get { var a = AnchorReference() + _anchoredPosition; return new Vector3(a.x, a.y, _z); }
        set
        {
            var a = AnchorReference();
            _anchoredPosition = new Vector2(value.x - a.x, value.y - a.y);
            _z = value.z;
            Changed();
        }
    }

    public override Vector3 localScale { get => _localScale; set => Set(ref _localScale, value); }
    public override Vector3 localEulerAngles { get => _localEuler; set => Set(ref _localEuler, value); }

    /// <summary>Maps this object's local space (origin at its pivot) into its parent's local space.</summary>
    public Matrix3x2 localToParentMatrix
    {
        get
        {
            var lp = localPosition;
            // Matrix3x2 transforms row vectors, so the leftmost factor applies first: scale, then
            // rotation, then translation. Another order would let scale or rotation distort the
            // offset. Only the z angle takes part.
            return Matrix3x2.CreateScale(_localScale.x, _localScale.y)
                 * Matrix3x2.CreateRotation(_localEuler.z * Mathf.Deg2Rad)
                 * Matrix3x2.CreateTranslation(lp.x, lp.y);
        }
    }

    /// <summary>Maps local space into canvas space (1080 × 1920, y up, origin bottom-left).</summary>
    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            ThrowIfDestroyed();
            var m = localToParentMatrix;
            // Each ancestor goes on the right, so that its mapping applies after those of the
            // levels below it.
            for (var t = _parent as RectTransform; t is not null; t = t._parent as RectTransform)
                m *= t.localToParentMatrix;
            return m;
        }
    }

    public override Vector3 position
    {
        // The pivot is the local origin, hence the zero vector. The z value is this object's own
        // _z and does not add up over ancestors.
        get { var p = Vector2Ext.Transform(Vector2.zero, localToWorldMatrix); return new Vector3(p.x, p.y, _z); }
        set
        {
            var parentM = (_parent as RectTransform)?.localToWorldMatrix ?? Matrix3x2.Identity;
            Matrix3x2.Invert(parentM, out var inv);
            var lp = Vector2Ext.Transform(new Vector2(value.x, value.y), inv);
            localPosition = new Vector3(lp.x, lp.y, value.z);
        }
    }

    /// <summary>Bounding box of this rect in canvas space (y up), after scale and rotation.</summary>
    public Rect WorldRect
    {
        get
        {
            var r = rect;
            var m = localToWorldMatrix;
            // Rotation can make any corner the outermost one, so all four are mapped. A 100 × 100
            // rect turned by 45 degrees yields a box about 141 wide.
            var a = Vector2Ext.Transform(new Vector2(r.xMin, r.yMin), m);
            var b = Vector2Ext.Transform(new Vector2(r.xMax, r.yMin), m);
            var c = Vector2Ext.Transform(new Vector2(r.xMin, r.yMax), m);
            var d = Vector2Ext.Transform(new Vector2(r.xMax, r.yMax), m);
            float x0 = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), x1 = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
            float y0 = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), y1 = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>Whether a canvas point lies inside the (possibly rotated or scaled) rect.</summary>
    public bool ContainsWorldPoint(Vector2 p)
    {
        // A scale of zero on this object or an ancestor leaves no inverse, and such a flattened
        // rect contains no point.
        if (!Matrix3x2.Invert(localToWorldMatrix, out var inv)) return false;
        var lp = Vector2Ext.Transform(p, inv);
        var r = rect;
        // Edges count as inside, so a point on the border between two touching rects is in both.
        return lp.x >= r.xMin && lp.x <= r.xMax && lp.y >= r.yMin && lp.y <= r.yMax;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var ps = ParentSize();
        var sd = _sizeDelta;
        // Solves the formula used in rect for sizeDelta: size 500 in a 1080 wide parent with
        // anchors 0 and 1 stores -580.
        sd[i] = size - ps[i] * (_anchorMax[i] - _anchorMin[i]);
        sizeDelta = sd;
    }

    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        var amin = _anchorMin; amin[axis] = anchor;
        var amax = _anchorMax; amax[axis] = anchor;
        var sd = _sizeDelta; sd[axis] = size;
        var ap = _anchoredPosition;
        // Both anchors now sit on the chosen edge, so the position is counted from there. Right
        // edge, inset 20, size 100 and pivot 0.5 give -70, which puts the right side at -70 + 50 =
        // -20.
        ap[axis] = end ? -inset - size * (1 - _pivot[axis]) : inset + size * _pivot[axis];
        // The fields are written directly so that the four changes cause a single notification.
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        Changed();
    }

    void Set<T>(ref T field, T value) where T : struct, IEquatable<T>
    {
        ThrowIfDestroyed();
        // Equals on Vector2 is exact, unlike its == operator, so even tiny moves are stored;
        // writing the same value again causes no layout work.
        if (field.Equals(value)) return;
        field = value;
        Changed();
    }

    void Changed()
    {
        // Before the transform belongs to a GameObject there is no scene to notify.
        var s = _gameObject?.scene;
        if (s == null) return;
        s.MarkDirty();
        s.MarkLayoutDirty(this);
    }

    internal override void OnChildrenChanged() => Changed();
    internal override void OnParentChanged() => Changed();
}
