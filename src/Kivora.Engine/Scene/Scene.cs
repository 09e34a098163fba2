using Kivora.Engine.Timing;
using Kivora.Engine.Tweens;

namespace Kivora.Engine;

/// <summary>
/// One scene: the object tree under <see cref="root"/>, the templates kept outside it, and the
/// per-scene services (scheduler, tweens, input state, dirty flags). Tests build a fresh one each.
/// </summary>
public sealed class Scene
{
    public const float CanvasWidth = 1080, CanvasHeight = 1920;

    public GameObject root { get; }
    internal GameObject TemplateStore { get; }
    internal Scheduler Scheduler { get; }
    internal TweenManager Tweens { get; }
    internal Input.EventSystem Events { get; }
    internal Dictionary<string, GameObject> TemplateCache { get; } = new(StringComparer.Ordinal);

    /// <summary>Folder of the layout files this scene was loaded from (templates are looked up there).</summary>
    public string? LayoutsRoot { get; set; }

    internal double TimeNow;
    internal float DeltaTime;
    internal int FrameCount;
    /// <summary>
    /// Above zero, neither OnComponentAdded nor ActivateTree runs lifecycle callbacks; ObjectCloner
    /// raises it while copying fields.
    /// </summary>
    internal int AwakeSuspended;
    /// <summary>
    /// While set, MarkLayoutDirty ignores requests, so changes made during the pass do not queue
    /// more layout work.
    /// </summary>
    internal bool InLayoutPass;

    /// <summary>
    /// Both flags start true, so a new scene counts as changed. MarkDirty sets them together, but
    /// they are cleared separately: this one by ClearDirty, the other by BeginFrame.
    /// </summary>
    bool _dirty = true;
    bool _changedThisFrame = true;
    /// <summary>
    /// Holds no object twice, since both methods that add to it check first.
    /// </summary>
    readonly List<Object> _pendingDestroy = new();
    readonly HashSet<RectTransform> _layoutDirty = new();

    public Scene()
    {
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager();
        Events = new Input.EventSystem(this);
        root = new GameObject(this, "SceneRoot", null);
        InitCanvasRect(root._transform);
        TemplateStore = new GameObject(this, "Templates", null);
        InitCanvasRect(TemplateStore._transform);
        // Being inactive, the store keeps the templates below it from receiving Awake, OnEnable or
        // updates.
        TemplateStore.SetActive(false);
    }

    static void InitCanvasRect(RectTransform t)
    {
        // With no parent, the size is sizeDelta alone. Zero pivot makes the rect (0, 0, 1080,
        // 1920), which puts the canvas origin at the bottom left.
        t.anchorMin = Vector2.zero;
        t.anchorMax = Vector2.zero;
        t.pivot = Vector2.zero;
        t.sizeDelta = new Vector2(CanvasWidth, CanvasHeight);
    }

    /// <summary>True when something visible changed since the last render.</summary>
    public bool IsDirty => _dirty;
    internal bool ChangedThisFrame => _changedThisFrame;
    internal bool HasLayoutWork => _layoutDirty.Count > 0;
    internal bool HasPendingDestroys => _pendingDestroy.Count > 0;

    public void MarkDirty() { _dirty = true; _changedThisFrame = true; }
    internal void ClearDirty() => _dirty = false;
    internal void BeginFrame() => _changedThisFrame = false;

    internal void MarkLayoutDirty(RectTransform rt)
    {
        if (InLayoutPass) return;
        _layoutDirty.Add(rt);
    }

    internal List<RectTransform> TakeLayoutDirty()
    {
        // Hands over a copy and empties the set, so marks made afterwards belong to the next
        // batch.
        var list = _layoutDirty.ToList();
        _layoutDirty.Clear();
        return list;
    }

    // ---- lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        MarkDirty();
        MarkLayoutDirty(c._gameObject._transform);
        if (c is Behaviour b && AwakeSuspended == 0 && c._gameObject.activeInHierarchy)
        {
            b._awoken = true;
            _startsPending++;
            Safe(b, b.DoAwake, "Awake");
            if (b.isActiveAndEnabled && !b._enableCalled) CallEnable(b);
        }
    }

    internal void OnActiveSelfChanged(GameObject go, bool was, bool now)
    {
        MarkDirty();
        if (go._transform._parent is RectTransform p) MarkLayoutDirty(p);
        MarkLayoutDirty(go._transform);
        // Transform.SetParent also calls this with the effective activity before and after a move.
        // Moving between two active parents therefore refreshes layout without running any
        // lifecycle callback.
        if (was == now) return;
        if (now) ActivateTree(go);
        else DeactivateTree(go);
    }

    /// <summary>Awake (first time) and OnEnable for every active behaviour of the subtree, in tree order.</summary>
    internal void ActivateTree(GameObject top)
    {
        if (AwakeSuspended > 0) return;
        foreach (var go in top._transform.SelfAndDescendants(false).ToList())
        {
            foreach (var c in go._components.ToArray())
            {
                if (c is not Behaviour b || b._destroyed || !go.activeInHierarchy) continue;
                if (!b._awoken)
                {
                    b._awoken = true;
                    _startsPending++;
                    Safe(b, b.DoAwake, "Awake");
                }
                if (b.isActiveAndEnabled && !b._enableCalled) CallEnable(b);
            }
        }
    }

    void DeactivateTree(GameObject top)
    {
        // Inactive objects are included because the top is usually already inactive here and the
        // active-only walk would yield nothing. The _enableCalled flag selects the behaviours that
        // are due an OnDisable.
        foreach (var go in top._transform.SelfAndDescendants(true).ToList())
            foreach (var c in go._components.ToArray())
                if (c is Behaviour b && b._enableCalled)
                {
                    CallDisable(b);
                    if (b is MonoBehaviour mb) Scheduler.StopAll(mb);
                }
    }

    internal void CallEnable(Behaviour b)
    {
        b._enableCalled = true;
        Safe(b, b.DoOnEnable, "OnEnable");
    }

    internal void CallDisable(Behaviour b)
    {
        if (!b._enableCalled) return;
        // Cleared before the callback, so that a nested deactivation does not run OnDisable twice.
        b._enableCalled = false;
        Safe(b, b.DoOnDisable, "OnDisable");
    }

    internal static void Safe(Component c, Action a, string what)
    {
        // The exception is logged and not passed on, so the caller's loop goes on with the next
        // behaviour.
        try { a(); }
        catch (Exception e)
        {
            Debug.LogError($"{what} of {c.GetType().Name} on \"{c._gameObject?.Path}\" failed: {e.GetType().Name}: {e.Message}");
            Debug.LogException(e);
        }
    }

    // Snapshot lists and the walk's stack are kept between frames, so a frame that changes nothing allocates
    // nothing. A list is rented per walk: a script run from one walk may start another (FindObjectsOfType).
    readonly Stack<List<Behaviour>> _spareLists = new();
    // Behaviours awoken and not yet started (inactive ones too): while none are, no frame walks the tree for Start.
    int _startsPending;
    readonly List<Transform> _walk = new();

    /// <summary>Active, enabled behaviours in tree order (a snapshot); give it back with <see cref="ReturnBehaviours"/>.</summary>
    internal List<Behaviour> ActiveBehaviours()
    {
        var list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Behaviour>();
        if (!root.activeInHierarchy) return list;
        _walk.Clear();
        _walk.Add(root._transform);
        while (_walk.Count > 0)
        {
            var t = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            if (t._destroyed || !t._gameObject.activeSelf) continue;
            foreach (var c in t._gameObject._components)
                if (c is Behaviour b && b.enabled && !b._destroyed) list.Add(b);
            for (int i = t._children.Count - 1; i >= 0; i--) _walk.Add(t._children[i]);
        }
        return list;
    }

    // A method group handed to Safe would be a new delegate per behaviour and frame.
    static void Call(Behaviour b, int phase)
    {
        try
        {
            if (phase == 0) b.DoStart();
            else if (phase == 1) b.DoUpdate();
            else b.DoLateUpdate();
        }
        catch (Exception e)
        {
            Debug.LogError($"{(phase == 0 ? "Start" : phase == 1 ? "Update" : "LateUpdate")} of {b.GetType().Name} on \"{b._gameObject?.Path}\" failed: {e.GetType().Name}: {e.Message}");
            Debug.LogException(e);
        }
    }

    internal void ReturnBehaviours(List<Behaviour> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    internal void RunStarts()
    {
        // Most frames start nothing: the walk is skipped until a behaviour awaits its Start.
        if (_startsPending <= 0) return;
        var list = ActiveBehaviours();
        foreach (var b in list)
        {
            if (b._started || !b._awoken || !b.isActiveAndEnabled) continue;
            b._started = true;
            _startsPending--;
            Call(b, 0);
        }
        ReturnBehaviours(list);
    }

    internal void RunUpdates(bool late)
    {
        var list = ActiveBehaviours();
        foreach (var b in list)
        {
            if (!b._started || !b.isActiveAndEnabled) continue;
            Call(b, late ? 2 : 1);
        }
        ReturnBehaviours(list);
    }

    internal bool HasPendingStarts()
    {
        if (_startsPending <= 0) return false;
        var list = ActiveBehaviours();
        bool pending = false;
        foreach (var b in list)
            if (!b._started && b._awoken) { pending = true; break; }
        ReturnBehaviours(list);
        return pending;
    }

    // ---- destroy ----

    internal void ScheduleDestroy(Object o, float delay)
    {
        // A positive delay goes through the scheduler; zero or a negative delay queues the object
        // for the next ProcessDestroys.
        if (delay > 0) Scheduler.ScheduleDestroy(o, delay);
        else if (!_pendingDestroy.Contains(o)) _pendingDestroy.Add(o);
    }

    internal void EnqueueDestroy(Object o)
    {
        if (!_pendingDestroy.Contains(o)) _pendingDestroy.Add(o);
    }

    internal void ProcessDestroys()
    {
        // OnDestroy may queue further objects, and each round handles those added by the one
        // before. The limit of 8 keeps a chain of such requests from looping forever; what is left
        // stays queued for the next call.
        for (int round = 0; round < 8 && _pendingDestroy.Count > 0; round++)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            // An object queued together with its parent may already have gone with the parent.
            foreach (var o in batch) if (!o._destroyed) DestroyNow(o);
        }
    }

    internal void DestroyNow(Object o)
    {
        switch (o)
        {
            case GameObject g: DestroyGameObject(g); break;
            case Transform t: throw new InvalidOperationException($"The RectTransform of \"{t._gameObject.Path}\" cannot be destroyed; destroy the GameObject");
            case Component c: DestroyComponent(c); break;
            default: o._destroyed = true; break;
        }
        MarkDirty();
    }

    void DestroyGameObject(GameObject g)
    {
        if (ReferenceEquals(g, root) || ReferenceEquals(g, TemplateStore))
            throw new InvalidOperationException("The scene root cannot be destroyed");
        var all = g._transform.SelfAndDescendants(true).ToList();
        if (g.activeInHierarchy) DeactivateTree(g);
        foreach (var go in all)
            foreach (var c in go._components.ToArray())
                if (c is Behaviour b && b._awoken)
                {
                    if (!b._started && !b._destroyed) _startsPending--;
                    Safe(b, b.DoOnDestroy, "OnDestroy");
                }
        var parent = g._transform._parent as RectTransform;
        foreach (var go in all)
        {
            var path = go.Path;
            foreach (var c in go._components)
            {
                if (c is MonoBehaviour mb) Scheduler.Forget(mb);
                c._destroyedPath = path;
                c._destroyed = true;
            }
            go._destroyedPath = path;
        }
        g._transform.DetachFromParent();
        foreach (var go in all) go._destroyed = true;
        if (parent != null) MarkLayoutDirty(parent);
        Events.OnDestroyed();
    }

    void DestroyComponent(Component c)
    {
        var go = c._gameObject;
        if (c is Behaviour b)
        {
            CallDisable(b);
            if (b._awoken && !b._started && !b._destroyed) _startsPending--;
            if (b._awoken) Safe(b, b.DoOnDestroy, "OnDestroy");
        }
        if (c is MonoBehaviour mb) Scheduler.Forget(mb);
        c._destroyedPath = go.Path;
        go._components.Remove(c);
        c._destroyed = true;
        MarkLayoutDirty(go._transform);
        Events.OnDestroyed();
    }

    // ---- lookup ----

    internal GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        // A slash makes this a path from the root: "/Menu" finds only a direct child, while "Menu"
        // finds the first active object of that name at any depth.
        if (nameOrPath.Contains('/'))
        {
            var t = root._transform.Find(nameOrPath.TrimStart('/'));
            return t != null && t._gameObject.activeInHierarchy ? t._gameObject : null;
        }
        foreach (var go in root._transform.SelfAndDescendants(false))
            if (!ReferenceEquals(go, root) && go.name == nameOrPath) return go;
        return null;
    }

    /// <summary>Object at a path from the scene root, active or not; null when absent.</summary>
    public GameObject? FindByPath(string path)
    {
        var t = root._transform.Find(path.TrimStart('/'));
        // A path such as "." resolves to the root itself, which is reported as absent.
        return t == null || ReferenceEquals(t, root._transform) ? null : t._gameObject;
    }

    internal GameObject[] FindWithTag(string tag) =>
        root._transform.SelfAndDescendants(false).Where(g => g.tag == tag && !ReferenceEquals(g, root)).ToArray();

    internal IEnumerable<T> FindObjectsOfType<T>(bool includeInactive) where T : Object
    {
        // Runs lazily, so the tree is walked while the caller enumerates, and changes made in
        // between can affect the results.
        foreach (var go in root._transform.SelfAndDescendants(includeInactive))
        {
            if (ReferenceEquals(go, root)) continue;
            // When T is GameObject or Object, the GameObject itself is the match and its
            // components are not returned.
            if (go is T tg) { yield return tg; continue; }
            foreach (var c in go._components.ToArray())
                if (c is T t && !c._destroyed) yield return t;
        }
    }

    /// <summary>Every object below the root in tree order, inactive ones included.</summary>
    public IEnumerable<GameObject> AllObjects() => root._transform.SelfAndDescendants(true).Where(g => !ReferenceEquals(g, root));
}
