namespace Kivora.Engine.UI;

/// <summary>
/// An event with bindings made in a layout file (kept as data, so a cloned object's bindings can be
/// pointed at the clone) and listeners added from code. Bindings run first, then listeners.
/// A failing handler is logged and the others still run.
/// </summary>
public abstract class UIEventBase
{
    internal readonly List<PersistentCall> Persistent = new();

    public int GetPersistentEventCount() => Persistent.Count;
    public string GetPersistentMethodName(int i) => Persistent[i].Method.Name;
    public Object? GetPersistentTarget(int i) => Persistent[i].Target;

    internal void AddPersistent(PersistentCall call) => Persistent.Add(call);

    protected void InvokePersistent(object? eventValue)
    {
        foreach (var call in Persistent.ToArray())
            call.Invoke(eventValue);
    }

    protected static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogError($"Event handler failed: {e.GetType().Name}: {e.Message}"); Debug.LogException(e); }
    }

    /// <summary>A copy holding the same bindings with targets passed through <paramref name="remap"/>; code listeners are not copied.</summary>
    internal UIEventBase CloneRemapped(Func<Object, Object> remap)
    {
        var copy = (UIEventBase)Activator.CreateInstance(GetType(), nonPublic: true)!;
        foreach (var p in Persistent) copy.Persistent.Add(p.WithTarget(remap(p.Target)));
        return copy;
    }
}
