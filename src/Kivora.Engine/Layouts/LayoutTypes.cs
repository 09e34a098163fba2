using System.Reflection;

namespace Kivora.Engine.Layouts;

/// <summary>
/// Component types by name for layout files: the engine's own, every loaded assembly that
/// references the engine, and any assembly registered explicitly.
/// </summary>
public static class LayoutTypes
{
    static readonly object _lock = new();
    static readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> _scanned = new();

    public static void Register(Assembly assembly)
    {
        lock (_lock) Scan(assembly);
    }

    static void Scan(Assembly a)
    {
        if (!_scanned.Add(a)) return;
        Type?[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)) continue;
            Add(t.Name, t);
            if (t.FullName != null) Add(t.FullName, t);
        }
    }

    static void Add(string key, Type t)
    {
        if (!_byName.TryGetValue(key, out var list)) _byName[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    static void ScanLoaded()
    {
        var engine = typeof(Component).Assembly;
        Scan(engine);
        var engineName = engine.GetName().Name;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (_scanned.Contains(a) || a.IsDynamic) continue;
            if (a.GetReferencedAssemblies().Any(r => r.Name == engineName)) Scan(a);
        }
    }

    /// <summary>The component type for a simple or full name; null when unknown; throws when ambiguous.</summary>
    public static Type? Resolve(string name)
    {
        lock (_lock)
        {
            if (!_byName.TryGetValue(name, out var list)) { ScanLoaded(); _byName.TryGetValue(name, out list); }
            if (list == null || list.Count == 0) return null;
            if (list.Count > 1)
            {
                // the engine's own type wins only if nothing else claims the name
                var nonEngine = list.Where(t => t.Assembly != typeof(Component).Assembly).ToList();
                if (nonEngine.Count == 1) return nonEngine[0];
                throw new InvalidOperationException($"component name \"{name}\" is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}");
            }
            return list[0];
        }
    }
}
