using System.Runtime.CompilerServices;

namespace Kivora.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so "if (obj == null)" and "if (obj)" work after Destroy, as controllers expect.
/// </summary>
public abstract class Object
{
    string _name = "";
    internal bool _destroyed;
    internal string? _destroyedPath;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Path used in error messages: the object's path for scene objects.</summary>
    internal virtual string DescribePath() => _name;

    internal void ThrowIfDestroyed()
    {
        if (_destroyed)
            throw new MissingReferenceException($"The object \"{_destroyedPath ?? _name}\" has been destroyed but is still being used.");
    }

    public static bool operator ==(Object? a, Object? b)
    {
        bool an = a is null || a._destroyed, bn = b is null || b._destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{_name} ({GetType().Name})";

    /// <summary>
    /// Deep copy of a GameObject (or of a component's GameObject) with its components and children;
    /// references and event bindings that point inside the copied tree are remapped to the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Object =>
        Instantiate(original, parent, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        return ObjectCloner.Clone(original, parent, worldPositionStays);
    }

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(Object? o, float delay = 0)
    {
        if (o is null || o._destroyed) return;
        var scene = SceneOf(o) ?? SceneManager.ActiveScene;
        scene.ScheduleDestroy(o, delay);
    }

    /// <summary>Destroys now. Use inside the engine or tests; controllers should prefer <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(Object? o)
    {
        if (o is null || o._destroyed) return;
        var scene = SceneOf(o) ?? SceneManager.ActiveScene;
        scene.DestroyNow(o);
    }

    /// <summary>Single-scene engine: every object already lives as long as the scene.</summary>
    public static void DontDestroyOnLoad(Object o) { }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Object =>
        SceneManager.ActiveScene.FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Object =>
        SceneManager.ActiveScene.FindObjectsOfType<T>(includeInactive).ToArray();

    internal static Scene? SceneOf(Object o) => o switch
    {
        GameObject g => g.scene,
        Component c => c._gameObject?.scene,
        _ => null,
    };
}
