using Kivora.Engine;
using Kivora.Engine.UI;

namespace Kivora.Screens.Translation;

/// <summary>
/// A content size fitter that rounds the fitted height up to a whole canvas unit. A scroll view keeps its
/// content inside the viewport every frame; with a fractional height the rectangle edges come out a hair
/// off each time and the content would be nudged back and forth forever, so the screen never settles.
/// </summary>
public sealed class WholeUnitContentSizeFitter : ContentSizeFitter
{
    protected override void SetLayoutVertical()
    {
        base.SetLayoutVertical();
        if (verticalFit == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float h = rt.rect.height;
        float whole = MathF.Ceiling(h - 0.001f);
        if (whole != h) rt.SetSizeWithCurrentAnchors(Axis.Vertical, whole);
    }
}
