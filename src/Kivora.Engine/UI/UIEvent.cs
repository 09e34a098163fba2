namespace Kivora.Engine.UI;

/// <summary>An event without arguments (button clicks, show/hide completion).</summary>
public class UIEvent : UIEventBase
{
    readonly List<Action> _listeners = new();

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    /// <summary>Removes the listeners added from code (layout bindings stay, as usual).</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count + Persistent.Count;

    public void Invoke()
    {
        InvokePersistent(null);
        foreach (var l in _listeners.ToArray()) Guard(l);
    }
}
