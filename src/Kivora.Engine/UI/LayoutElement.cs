/*
 * Holds hand-set sizes that LayoutUtility weighs against those of the other layout elements on the
 * same object. There is nothing to measure, so both calculate methods are empty; the property
 * setters instead call SetLayoutDirty so that a new value reaches the next layout.
 */
namespace Kivora.Engine.UI;

/// <summary>Overrides the sizes an object reports to layout groups; -1 leaves a value to the other components.</summary>
public sealed class LayoutElement : MonoBehaviour, ILayoutElement
{
    [SerializeField] bool _ignoreLayout;
    [SerializeField] float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// Ranks above a layout group's default 0: a preferredWidth of 200 here beats a group's 350,
    /// while -1 lets the 350 stand.
    /// </summary>
    [SerializeField] int _layoutPriority = 1;

    public bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; SetLayoutDirty(); } }
    public float minWidth { get => _minWidth; set { _minWidth = value; SetLayoutDirty(); } }
    public float minHeight { get => _minHeight; set { _minHeight = value; SetLayoutDirty(); } }
    public float preferredWidth { get => _preferredWidth; set { _preferredWidth = value; SetLayoutDirty(); } }
    public float preferredHeight { get => _preferredHeight; set { _preferredHeight = value; SetLayoutDirty(); } }
    public float flexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; SetLayoutDirty(); } }
    public float flexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; SetLayoutDirty(); } }
    public int layoutPriority { get => _layoutPriority; set { _layoutPriority = value; SetLayoutDirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
