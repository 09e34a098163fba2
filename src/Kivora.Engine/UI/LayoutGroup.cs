/*
 * Collects the children that take part in layout and stores the group's own sizes, which a parent
 * group can then read through LayoutUtility. LayoutRebuilder drives the order: horizontal
 * measuring fills rectChildren, SetLayoutHorizontal places the children, and the vertical pair
 * follows with the same list. Subclasses report their totals through SetLayoutInputForAxis and
 * position children with the offset and inset helpers.
 */
namespace Kivora.Engine.UI;

/// <summary>Base of layout groups: padding, alignment and the measured sizes of the children.</summary>
public abstract class LayoutGroup : MonoBehaviour, ILayoutElement, ILayoutController
{
    [SerializeField] RectOffset _padding = new();
    [SerializeField] TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset padding { get => _padding; set { _padding = value ?? new(); SetLayoutDirty(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; SetLayoutDirty(); } }

    /// <summary>
    /// Indexed by axis: 0 is horizontal, 1 is vertical.
    /// </summary>
    readonly float[] _min = new float[2], _preferred = new float[2], _flexible = new float[2];
    protected List<RectTransform> rectChildren = new();

    public float minWidth => _min[0];
    public float preferredWidth => _preferred[0];
    public float flexibleWidth => _flexible[0];
    public float minHeight => _min[1];
    public float preferredHeight => _preferred[1];
    public float flexibleHeight => _flexible[1];
    public virtual int layoutPriority => 0;

    bool ILayoutController.IsSelfController => false;

    public virtual void CalculateLayoutInputHorizontal()
    {
        // The list is refilled only here, so an override must call the base method before it reads
        // rectChildren.
        rectChildren.Clear();
        foreach (var c in rectTransform._children)
        {
            var rt = (RectTransform)c;
            if (c._destroyed || !c._gameObject.activeInHierarchy || LayoutUtility.IgnoresLayout(rt)) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    void ILayoutController.LayoutHorizontal() => SetLayoutHorizontal();
    void ILayoutController.LayoutVertical() => SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _min[axis] = min; _preferred[axis] = preferred; _flexible[axis] = flexible;
    }

    protected float GetTotalMinSize(int axis) => _min[axis];
    protected float GetTotalPreferredSize(int axis) => _preferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _flexible[axis];

    /// <summary>
    /// Turns the anchor's number into a 0, 0.5 or 1 share, column for x and row for y: value 5
    /// gives 5 % 3 = 2, so 1 on x, and 5 / 3 = 1, so 0.5 on y.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = rectTransform.rect.size[axis];
        // Negative when the content overflows. With left padding 10, horizontal padding 30 and
        // content 200, a width of 300 leaves 70, so centred content starts at 10 + 35 = 45; a
        // width of 200 leaves -30 and it starts at -5.
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, rect.sizeDelta[axis]);
}
