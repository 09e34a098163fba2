namespace Kivora.Engine.UI;

/// <summary>A component that sets sizes in the arrange passes (layout groups, size fitters).</summary>
internal interface ILayoutController
{
    /// <summary>Self controllers (fitters) run before group controllers on the same object.</summary>
    bool IsSelfController { get; }
    void LayoutHorizontal();
    void LayoutVertical();
}
