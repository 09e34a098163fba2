/*
 * Turns dirty rects into a small set of layout roots and rebuilds each root's subtree.
 * RunLayoutPass climbs from a dirty rect to the outermost group that affects it, while
 * ForceRebuildLayoutImmediate starts at exactly the rect it is given. Both end in Rebuild, which
 * flags the scene as being in a layout pass while it measures and arranges.
 */
namespace Kivora.Engine.UI;

/// <summary>
/// Runs layout: measure bottom-up, then arrange top-down, horizontal before vertical. The frame's
/// layout pass rebuilds the dirty subtrees; <see cref="ForceRebuildLayoutImmediate"/> does one now.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        layoutRoot.ThrowIfDestroyed();
        Rebuild(layoutRoot);
    }

    public static void MarkLayoutForRebuild(RectTransform rect) => rect._gameObject.scene.MarkLayoutDirty(rect);

    /// <summary>The frame's layout pass over everything marked dirty since the last one.</summary>
    internal static void RunLayoutPass(Scene scene)
    {
        // Arranging can leave new layout work, which another round picks up; the cap of four ends
        // the pass even if components keep dirtying each other.
        for (int round = 0; round < 4 && scene.HasLayoutWork; round++)
        {
            var roots = new List<RectTransform>();
            foreach (var rt in scene.TakeLayoutDirty())
            {
                if (rt._destroyed || !rt._gameObject.activeInHierarchy) continue;
                var r = FindLayoutRoot(rt);
                // Keeps only topmost roots, since rebuilding one covers its descendants: a root
                // under a kept one is skipped, and a new root pushes out those beneath it.
                if (!roots.Any(x => ReferenceEquals(x, r) || r.IsChildOf(x))) { roots.RemoveAll(x => x.IsChildOf(r)); roots.Add(r); }
            }
            // Component code run by an earlier rebuild may have destroyed a later root.
            foreach (var r in roots) if (!r._destroyed) Rebuild(r);
        }
    }

    /// <summary>Walks up while the parent lays out its children (a group decides this object's size).</summary>
    static RectTransform FindLayoutRoot(RectTransform rt)
    {
        // Stops at the first parent without an enabled group; a parent with only a fitter does not
        // extend the climb.
        var r = rt;
        while (r._parent is RectTransform p && HasController(p, groupOnly: true)) r = p;
        return r;
    }

    static bool HasController(RectTransform rt, bool groupOnly)
    {
        foreach (var c in rt._gameObject._components)
            if (c is ILayoutController lc && c is Behaviour { enabled: true } && (!groupOnly || !lc.IsSelfController)) return true;
        return false;
    }

    static void Rebuild(RectTransform root)
    {
        var scene = root._gameObject.scene;
        // Remembered so that a rebuild started from inside another one does not clear the outer
        // one's flag when it ends.
        bool was = scene.InLayoutPass;
        scene.InLayoutPass = true;
        try
        {
            var nodes = root.SelfAndDescendants(false).Select(g => g._transform).ToList();
            if (nodes.Count == 0) return;
            bool any = nodes.Any(n => HasController(n, false));
            if (!any) return;
            // Walks the list backwards so that children are measured before the parents that sum
            // them up.
            for (int i = nodes.Count - 1; i >= 0; i--) ForEach<ILayoutElement>(nodes[i], e => e.CalculateLayoutInputHorizontal());
            foreach (var n in nodes) Arrange(n, horizontal: true);
            // Heights are measured only after widths are final, because a height may depend on the
            // width, as with wrapped text.
            for (int i = nodes.Count - 1; i >= 0; i--) ForEach<ILayoutElement>(nodes[i], e => e.CalculateLayoutInputVertical());
            foreach (var n in nodes) Arrange(n, horizontal: false);
        }
        finally { scene.InLayoutPass = was; }
        scene.MarkDirty();
    }

    /// <summary>
    /// Fitters go first so that a group on the same object divides the size they have just set. A
    /// controller that throws is logged and the rest still run.
    /// </summary>
    static void Arrange(RectTransform n, bool horizontal)
    {
        var controllers = n._gameObject._components
            .Where(c => c is ILayoutController && c is Behaviour { enabled: true } && !c._destroyed)
            .Cast<ILayoutController>()
            .OrderBy(c => c.IsSelfController ? 0 : 1).ToList();
        foreach (var c in controllers)
        {
            try { if (horizontal) c.LayoutHorizontal(); else c.LayoutVertical(); }
            catch (Exception e) { Debug.LogError($"Layout of \"{n._gameObject.Path}\" failed: {e.Message}"); Debug.LogException(e); }
        }
    }

    static void ForEach<T>(RectTransform n, Action<T> a) where T : class
    {
        // Iterates over a copy, so a callback may add or remove components without breaking the
        // loop.
        foreach (var c in n._gameObject._components.ToArray())
            if (c is T t && c is not Behaviour { enabled: false } && !c._destroyed)
            {
                try { a(t); }
                catch (Exception e) { Debug.LogError($"Layout of \"{n._gameObject.Path}\" failed: {e.Message}"); }
            }
    }
}
