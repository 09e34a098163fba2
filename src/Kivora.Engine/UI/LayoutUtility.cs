/*
 * Resolves one size from several components on an object: the public getters pass a property
 * selector to Get, which picks the winning value. Sizes are those stored by the last measuring, as
 * nothing here triggers a new one.
 */
namespace Kivora.Engine.UI;

/// <summary>Reads the combined layout sizes of an object from its enabled layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, e => e.minHeight, 0);
    /// <summary>
    /// Never below the minimum, even when the two come from different components: minimum 120 and
    /// preferred 80 give 120.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => Math.Max(Get(rt, e => e.minWidth, 0), Get(rt, e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rt) => Math.Max(Get(rt, e => e.minHeight, 0), Get(rt, e => e.preferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, e => e.flexibleHeight, 0);

    /// <summary>
    /// Lets LayoutGroup leave a child out of its list; a disabled LayoutElement has no say.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rt)
    {
        foreach (var c in rt._gameObject._components)
            if (c is LayoutElement { enabled: true, ignoreLayout: true }) return true;
        return false;
    }

    /// <summary>Highest priority wins; among equals the largest value; negatives mean "no opinion".</summary>
    static float Get(RectTransform rt, Func<ILayoutElement, float> prop, float fallback)
    {
        float result = fallback;
        int best = int.MinValue;
        foreach (var c in rt._gameObject._components)
        {
            if (c is not ILayoutElement e || c is Behaviour { enabled: false } || c._destroyed) continue;
            float v = prop(e);
            // Skipped before priorities are compared, so a high-priority element without an
            // opinion does not block a lower one. Priority 1 with -1 and priority 0 with 350 give
            // 350; if the first reports 0 instead, the result is 0.
            if (v < 0) continue;
            if (e.layoutPriority > best) { result = v; best = e.layoutPriority; }
            else if (e.layoutPriority == best && v > result) result = v;
        }
        return result;
    }
}
