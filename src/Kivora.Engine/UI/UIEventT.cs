/*
 * Hands one value to the layout bindings and then to the code listeners.
 */
namespace Kivora.Engine.UI;

/// <summary>An event with one value (edited text, scroll position).</summary>
public class UIEvent<T> : UIEventBase
{
    readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count + Persistent.Count;

    public void Invoke(T value)
    {
        InvokePersistent(value);
        // Loops over a copy, so handlers may add or remove listeners; such changes count from the
        // next Invoke.
        foreach (var l in _listeners.ToArray()) Guard(() => l(value));
    }
}
