using System.Collections;
using System.Reflection;
using Kivora.Engine.UI;

namespace Kivora.Engine;

/// <summary>
/// Deep copy of an object tree. Serialized fields (public, or marked [SerializeField]) are copied;
/// references to objects inside the copied tree, and event bindings targeting them, are pointed at
/// the copy; references outside stay as they are. Lifecycle starts once the copy is attached.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Static and so shared between scenes; SerializedFields reads and writes it only under a lock.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Clone<T>(T original, Transform? parent, bool worldPositionStays) where T : Object
    {
        var srcGo = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"{original.GetType().Name} cannot be instantiated");
        var scene = parent?._gameObject.scene ?? SceneManager.ActiveScene;
        parent ??= scene.root._transform;
        var map = new Dictionary<Object, Object>();
        var pairs = new List<(Component Src, Component Dst)>();
        // Being a counter, this lets clones nest, and the finally block lowers it even when a
        // field copy throws; otherwise the scene would run no further Awake.
        scene.AwakeSuspended++;
        GameObject copy;
        try
        {
            copy = CloneTree(srcGo, scene, null, map, pairs);
            copy.name = srcGo.name + "(Clone)";
            Object Remap(Object o) => map.TryGetValue(o, out var m) ? m : o;
            foreach (var (src, dst) in pairs) CopyFields(src, dst, Remap);
        }
        finally { scene.AwakeSuspended--; }
        var worldPos = srcGo._transform.position;
        copy._transform.AttachTo(parent, -1);
        // Without this step the copied anchoredPosition counts from the new parent's anchors, so
        // the copy may land elsewhere on the canvas.
        if (worldPositionStays) copy._transform.position = worldPos;
        scene.MarkDirty();
        // Attaching runs no Awake by itself; under an inactive parent the callbacks wait until the
        // tree is activated.
        if (copy.activeInHierarchy) scene.ActivateTree(copy);
        return original is GameObject ? (T)(Object)copy : (T)map[original];
    }

    static GameObject CloneTree(GameObject src, Scene scene, Transform? parent, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(scene, src.name, parent);
        go.SetActiveRaw(src.activeSelf);
        go.tag = src.tag;
        map[src] = go;
        map[src._transform] = go._transform;
        pairs.Add((src._transform, go._transform));
        foreach (var c in src._components)
        {
            // The new GameObject already has its transform, which was paired above.
            if (c is Transform || c._destroyed) continue;
            var dst = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            go.AttachComponent(dst);
            map[c] = dst;
            pairs.Add((c, dst));
        }
        foreach (var child in src._transform._children.ToArray())
            if (!child._destroyed) CloneTree(child._gameObject, scene, go._transform, map, pairs);
        return go;
    }

    /// <summary>Fields copied by Instantiate and settable from layout files.</summary>
    internal static FieldInfo[] SerializedFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeField)) || f.IsDefined(typeof(BindAttribute))) list.Add(f);
                }
            return FieldCache[type] = list.ToArray();
        }
    }

    static void CopyFields(Component src, Component dst, Func<Object, Object> remap)
    {
        foreach (var f in SerializedFields(src.GetType()))
            f.SetValue(dst, Convert(f.GetValue(src), remap));
    }

    static object? Convert(object? v, Func<Object, Object> remap)
    {
        switch (v)
        {
            case null: return null;
            case Object o: return remap(o);
            case UIEventBase e: return e.CloneRemapped(remap);
            case RectOffset r: return r.Clone();
            case string: return v;
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(Convert(a.GetValue(i), remap), i);
                return copy;
            }
            // A List holding a child of the tree and an outside object becomes a new List holding
            // the child's copy and that same outside object.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) copy.Add(Convert(item, remap));
                return copy;
            }
            // Value types are copied by the assignment, while other class instances end up shared
            // by source and copy.
            default: return v;
        }
    }
}
