/*
 * Works out how the enabled groups on an object and its ancestors affect its alpha, interaction
 * and pointer hits. The static queries walk up the parent chain on every call, so a moved object
 * or a disabled group counts from the next query. One group that switches interaction or raycasts
 * off blocks the whole subtree, and a group further down cannot switch it back on.
 */
namespace Kivora.Engine.UI;

/// <summary>Alpha and interaction switches for a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] float _alpha = 1;
    [SerializeField] bool _interactable = true;
    [SerializeField] bool _blocksRaycasts = true;

    /// <summary>
    /// Clamps before comparing, so setting 1.5 while alpha is 1 counts as no change.
    /// </summary>
    public float alpha { get => _alpha; set { value = Mathf.Clamp01(value); if (_alpha == value) return; _alpha = value; SetVerticesDirty(); } }
    public bool interactable { get => _interactable; set { _interactable = value; SetVerticesDirty(); } }
    public bool blocksRaycasts { get => _blocksRaycasts; set { _blocksRaycasts = value; } }

    /// <summary>Product of the alphas of every enabled group on the object and its ancestors.</summary>
    public static float AlphaOf(GameObject go)
    {
        float a = 1;
        // Groups multiply: 0.5 on the parent and 0.5 on the object give 0.25.
        for (Transform? t = go._transform; t is not null; t = t._parent)
            foreach (var c in t._gameObject._components)
                if (c is CanvasGroup g && g.enabled) a *= g._alpha;
        return a;
    }

    internal static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go._transform; t is not null; t = t._parent)
            foreach (var c in t._gameObject._components)
                if (c is CanvasGroup { enabled: true, _interactable: false }) return false;
        return true;
    }

    internal static bool AllowsRaycast(GameObject go)
    {
        for (Transform? t = go._transform; t is not null; t = t._parent)
            foreach (var c in t._gameObject._components)
                if (c is CanvasGroup { enabled: true, _blocksRaycasts: false }) return false;
        return true;
    }
}
