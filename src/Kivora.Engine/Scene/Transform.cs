/*
 * Keeps the parent and child links of the object tree and offers moving, ordering, path lookup and
 * walking on top of them. The _parent field and the parent's _children list must agree, so changes
 * go through AttachTo, DetachFromParent or SetParent, which update both sides. They also call
 * OnChildrenChanged and OnParentChanged, which a subclass overrides to react. SetParent
 * additionally restores the world position on request and reports activity changes to the scene,
 * while AttachTo only links.
 */
using System.Collections;

namespace Kivora.Engine;

/// <summary>Hierarchy part of every object's transform: parent, ordered children and lookup by path.</summary>
public abstract class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// Null for the top of a tree: the scene root, the template store, or a copy not yet attached.
    /// </summary>
    internal Transform? _parent;
    /// <summary>
    /// List order is sibling order, and the tree walk follows it.
    /// </summary>
    internal readonly List<Transform> _children = new();

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>Moves this object under <paramref name="p"/> (null: the scene root) as its last child.</summary>
    public void SetParent(Transform? p, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        var scene = _gameObject.scene;
        p ??= scene.root._transform;
        p.ThrowIfDestroyed();
        if (_parent is null)
            throw new InvalidOperationException($"\"{BuildPath()}\" is a scene root and cannot be re-parented");
        // Without this check the links would form a loop, and the methods that climb to the top
        // would not end.
        if (ReferenceEquals(p, this) || p.IsChildOf(this))
            throw new InvalidOperationException($"Cannot put \"{BuildPath()}\" under its own descendant \"{p.BuildPath()}\"");
        // Under the same parent nothing moves if the world position is to stay; otherwise the
        // object becomes the last child.
        if (ReferenceEquals(p, _parent)) { if (worldPositionStays) return; SetAsLastSibling(); return; }
        // Position and activity depend on the ancestors, so both are read before the old link is
        // cut.
        var worldPos = position;
        bool was = _gameObject.activeInHierarchy;
        var old = _parent;
        old._children.Remove(this);
        old.OnChildrenChanged();
        // AttachTo refuses a transform that still has a parent.
        _parent = null;
        AttachTo(p, -1);
        if (worldPositionStays) position = worldPos;
        // Comes last, so that callbacks see the object in its new place.
        scene.OnActiveSelfChanged(_gameObject, was, _gameObject.activeInHierarchy);
    }

    /// <summary>Adds this (parentless) transform as child <paramref name="index"/> of <paramref name="p"/>.</summary>
    internal void AttachTo(Transform p, int index)
    {
        if (_parent is not null)
            throw new InvalidOperationException($"\"{BuildPath()}\" already has the parent \"{_parent.BuildPath()}\"; a child cannot have two parents");
        _parent = p;
        // A negative or too large index appends, which is why callers pass -1 for the last place.
        if (index < 0 || index > p._children.Count) p._children.Add(this);
        else p._children.Insert(index, this);
        p.OnChildrenChanged();
        OnParentChanged();
    }

    internal void DetachFromParent()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent.OnChildrenChanged();
        _parent = null;
    }

    internal virtual void OnChildrenChanged() { }
    internal virtual void OnParentChanged() { }

    public int childCount { get { ThrowIfDestroyed(); return _children.Count; } }

    public Transform GetChild(int index)
    {
        ThrowIfDestroyed();
        // The cast turns a negative index into a very large number, so one comparison covers both
        // ends.
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"\"{BuildPath()}\" has {_children.Count} children; child {index} does not exist");
        return _children[index];
    }

    /// <summary>Finds a descendant by "A/B/C" (inactive ones too); ".." goes up. Null when absent.</summary>
    public Transform? Find(string path)
    {
        ThrowIfDestroyed();
        if (string.IsNullOrEmpty(path)) return null;
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur == null) return null;
            // Empty parts are skipped, so "A//B" equals "A/B" and "/" yields this transform.
            if (part == "." || part.Length == 0) continue;
            if (part == "..") { cur = cur._parent; continue; }
            Transform? next = null;
            foreach (var c in cur._children)
                if (c._gameObject.name == part && !c._destroyed) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        ThrowIfDestroyed();
        if (_parent is null) return;
        var list = _parent._children;
        // The clamp lets SetAsLastSibling pass int.MaxValue.
        index = Math.Clamp(index, 0, list.Count - 1);
        int cur = list.IndexOf(this);
        if (cur == index) return;
        // The index means the final place: moving A to 2 in A, B, C leaves B, C after removal, and
        // the insert gives B, C, A.
        list.RemoveAt(cur);
        list.Insert(index, this);
        _parent.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform p)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, p)) return true;
        return false;
    }

    public Transform root
    {
        get
        {
            // Stops one level below the top, so for an object in the scene this is the direct
            // child of the scene root that contains it.
            var t = this;
            while (t._parent is not null && t._parent._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// Returns a snapshot, so a loop over it may move or detach children.
    /// </summary>
    public IEnumerable<Transform> children => _children.ToArray();

    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)_children.ToArray()).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public abstract Vector3 localPosition { get; set; }
    public abstract Vector3 position { get; set; }
    public abstract Vector3 localScale { get; set; }
    public abstract Vector3 localEulerAngles { get; set; }
    public Vector3 eulerAngles
    {
        get
        {
            float z = 0;
            // Only z angles are summed; x and y are reported as zero.
            for (var t = this; t is not null; t = t._parent) z += t.localEulerAngles.z;
            return new Vector3(0, 0, z);
        }
        set
        {
            // Takes off the ancestors' sum: a world angle of 90 under a parent at 30 is stored as
            // 60.
            float pz = _parent?.eulerAngles.z ?? 0;
            localEulerAngles = new Vector3(value.x, value.y, value.z - pz);
        }
    }

    /// <summary>True when the topmost ancestor is the live scene root (not the template store).</summary>
    internal bool RootIsLive
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return ReferenceEquals(t._gameObject, t._gameObject.scene.root);
        }
    }

    internal string BuildPath()
    {
        var parts = new List<string>();
        var t = this;
        // Collects names from the bottom up and leaves out the top's own name, so the scene root
        // has an empty path.
        while (t._parent is not null) { parts.Add(t._gameObject.name); t = t._parent; }
        parts.Reverse();
        var path = string.Join('/', parts);
        var top = t._gameObject;
        if (ReferenceEquals(top, top.scene.root)) return path;
        return "template:" + path;
    }

    /// <summary>Pre-order walk of this object and its descendants.</summary>
    internal IEnumerable<GameObject> SelfAndDescendants(bool includeInactive)
    {
        // Tests the ancestors once; below this point activeSelf is enough, because an inactive
        // object is skipped together with its subtree.
        if (!includeInactive && !_gameObject.activeInHierarchy) yield break;
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t._destroyed) continue;
            if (!includeInactive && !t._gameObject.activeSelf) continue;
            yield return t._gameObject;
            // Pushed in reverse so that the first child is popped first: children A and B, with A1
            // under A, come out as self, A, A1, B. Children are read only when the caller asks for
            // the next item.
            for (int i = t._children.Count - 1; i >= 0; i--) stack.Push(t._children[i]);
        }
    }
}
