using System.Collections;

namespace Kivora.Engine;

/// <summary>A running routine; yield it from another coroutine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly MonoBehaviour Owner;
    internal object? Wait;          // what the routine is waiting for
    internal double ResumeAt;       // for WaitForSeconds
    internal readonly long Order;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine, long order)
    {
        Owner = owner;
        Order = order;
        Stack.Push(routine);
    }

    public bool IsDone { get; internal set; }

    internal static Coroutine Finished(MonoBehaviour owner)
    {
        var c = new Coroutine(owner, Enumerable.Empty<object>().GetEnumerator(), -1) { IsDone = true };
        c.Stack.Clear();
        return c;
    }
}
