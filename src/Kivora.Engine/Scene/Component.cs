/*
 * Ties a component to its GameObject and forwards name, tag, transform and component lookups to
 * it. The public gameObject property throws once the component is destroyed, and the forwarders
 * built on it do too; name and the dirty-marking methods read the field directly and tolerate its
 * absence.
 */
namespace Kivora.Engine;

/// <summary>Something attached to a GameObject.</summary>
public abstract class Component : Object
{
    /// <summary>
    /// Null until the GameObject constructor or AttachComponent sets it, so a component's own
    /// constructor cannot use it.
    /// </summary>
    internal GameObject _gameObject = null!;

    public GameObject gameObject { get { ThrowIfDestroyed(); return _gameObject; } }
    public RectTransform transform => gameObject.transform;
    public RectTransform rectTransform => gameObject.transform;

    public override string name
    {
        // An attached component shares its object's name; its own stored name serves only before
        // attachment.
        get => _gameObject?.name ?? base.name;
        set { if (_gameObject is not null) _gameObject.name = value; else base.name = value; }
    }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal override string DescribePath() => _gameObject?.Path ?? name;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T? c) where T : class => gameObject.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Marks the scene as needing a redraw.</summary>
    protected internal void SetVerticesDirty() => _gameObject?.scene.MarkDirty();

    /// <summary>Marks this object's layout (and the layout root above it) for the next layout pass.</summary>
    protected internal void SetLayoutDirty()
    {
        var go = _gameObject;
        // This comparison is the overloaded one, so a destroyed GameObject also ends here, not
        // just a missing one.
        if (go == null) return;
        go.scene.MarkDirty();
        go.scene.MarkLayoutDirty(go._transform);
    }

    internal virtual void OnClonedFrom(Component original) { }
}
