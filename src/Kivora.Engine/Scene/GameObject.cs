/*
 * Holds a scene node's components and its own active flag, while the tree itself lives in the
 * transforms' parent links. Construction creates the RectTransform first, then attaches it to a
 * parent if one is given. Later components pass through AttachComponent, which tells the scene
 * about them, and SetActive reports to the scene how effective activity changed. Lookups walk the
 * component list or the transform tree and skip destroyed components.
 */
namespace Kivora.Engine;

/// <summary>A node of the scene: a name, a tag, an active flag, a RectTransform and components.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> _components = new();
    internal readonly RectTransform _transform;
    internal Scene scene;
    bool _activeSelf = true;
    string _tag = "Untagged";

    /// <summary>Creates an object under the active scene's root.</summary>
    public GameObject(string name = "GameObject") : this(name, Type.EmptyTypes) { }

    public GameObject(string name, params Type[] components)
        : this(SceneManager.ActiveScene, name, SceneManager.ActiveScene.root.transform)
    {
        // The object already sits under the active scene's root here, and components are added in
        // argument order.
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(Scene scene, string name, Transform? parent)
    {
        this.scene = scene;
        this.name = name;
        _transform = new RectTransform();
        // The transform is wired by hand rather than through AttachComponent, so the scene gets no
        // component notification for it. It must know its object before AttachTo runs.
        _transform._gameObject = this;
        _components.Add(_transform);
        if (parent != null) _transform.AttachTo(parent, -1);
    }

    public override string name
    {
        get => base.name;
        set { base.name = value; }
    }

    public RectTransform transform { get { ThrowIfDestroyed(); return _transform; } }

    public string tag
    {
        get => _tag;
        // A null or empty tag falls back to "Untagged".
        set { ThrowIfDestroyed(); _tag = string.IsNullOrEmpty(value) ? "Untagged" : value; }
    }

    public bool CompareTag(string t) => _tag == t;

    public bool activeSelf => _activeSelf;

    /// <summary>Sets the flag without lifecycle calls (cloning and loading, before the object is attached).</summary>
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public bool activeInHierarchy
    {
        get
        {
            if (_destroyed) return false;
            // One inactive ancestor makes the whole branch inactive. The pattern test checks the
            // bare reference, whereas == would also treat a destroyed transform as null and end
            // the walk early.
            for (Transform? t = _transform; t is not null; t = t._parent)
                if (!t._gameObject._activeSelf) return false;
            return _transform.RootIsLive;
        }
    }

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        // Effective activity is sampled on both sides of the flag change. Under an inactive parent
        // both values are false, although activeSelf did change.
        bool was = activeInHierarchy;
        _activeSelf = value;
        bool now = activeInHierarchy;
        scene.OnActiveSelfChanged(this, was, now);
    }

    /// <summary>"Root/Child/Leaf" below the scene root; templates read "template:Name/…".</summary>
    public string Path => _destroyed ? (_destroyedPath ?? name) : _transform.BuildPath();

    internal override string DescribePath() => Path;

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        // Checked before creation, so a bad type throws without altering the object.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type (adding to \"{Path}\")");
        // An object has exactly one transform, made in its constructor, so a second is refused.
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"\"{Path}\" already has its RectTransform");
        // Components with a non-public parameterless constructor can be created too.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // The owner is set and the component listed before the scene is notified, so the handler
        // can already reach both.
        c._gameObject = this;
        _components.Add(c);
        scene.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        // Returns the first match in the order of addition; T may be an interface or base class.
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    /// <summary>
    /// T is only known to be a class, so this is a plain reference test; destroyed components were
    /// already filtered out by GetComponent.
    /// </summary>
    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        ThrowIfDestroyed();
        return _components.Where(c => !c._destroyed).OfType<T>().ToArray();
    }

    internal IReadOnlyList<Component> ComponentsRaw => _components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        // Stops at the first object with a match, in the order SelfAndDescendants yields them.
        foreach (var go in _transform.SelfAndDescendants(includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        // An object with several matches contributes them all, in its own component order.
        foreach (var go in _transform.SelfAndDescendants(includeInactive))
            list.AddRange(go.GetComponents<T>());
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        ThrowIfDestroyed();
        // The search starts at this object itself and ignores active flags on the way up.
        for (Transform? t = _transform; t is not null; t = t._parent)
        {
            var c = t._gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name anywhere, or by "A/B/C" path from the scene root; null when absent.</summary>
    public static GameObject? Find(string nameOrPath) => SceneManager.ActiveScene.Find(nameOrPath);

    /// <summary>Active objects carrying <paramref name="tag"/>, in tree order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneManager.ActiveScene.FindWithTag(tag);

    /// <summary>
    /// Gives the first match in tree order, or null when no active object has the tag.
    /// </summary>
    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();
}
