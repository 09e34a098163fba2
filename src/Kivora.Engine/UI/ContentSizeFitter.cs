namespace Kivora.Engine.UI;

/// <summary>
/// Sizes its own rect to the content's min or preferred size. The two passes are virtual so a
/// subclass can animate the change (calling base to get the fitted size).
/// </summary>
public class ContentSizeFitter : MonoBehaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    [SerializeField] FitMode _horizontalFit;
    [SerializeField] FitMode _verticalFit;

    public FitMode horizontalFit { get => _horizontalFit; set { _horizontalFit = value; SetLayoutDirty(); } }
    public FitMode verticalFit { get => _verticalFit; set { _verticalFit = value; SetLayoutDirty(); } }

    bool ILayoutController.IsSelfController => true;
    void ILayoutController.LayoutHorizontal() => SetLayoutHorizontal();
    void ILayoutController.LayoutVertical() => SetLayoutVertical();

    protected virtual void SetLayoutHorizontal() => Fit(0, _horizontalFit);
    protected virtual void SetLayoutVertical() => Fit(1, _verticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((Axis)axis, size);
    }
}
