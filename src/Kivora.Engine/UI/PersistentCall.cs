using System.Reflection;

namespace Kivora.Engine.UI;

/// <summary>A binding from a layout file: a method on a target object, with an optional literal argument.</summary>
public sealed class PersistentCall
{
    public Object Target { get; }
    public MethodInfo Method { get; }
    /// <summary>The literal argument, when the binding has one.</summary>
    public object? Argument { get; }
    public bool HasArgument { get; }
    /// <summary>True when the method takes the event's own value (e.g. the edited text).</summary>
    public bool PassEventValue { get; }

    public PersistentCall(Object target, MethodInfo method, bool hasArgument, object? argument, bool passEventValue)
    {
        Target = target;
        Method = method;
        HasArgument = hasArgument;
        Argument = argument;
        PassEventValue = passEventValue;
    }

    internal PersistentCall WithTarget(Object t) => new(t, Method, HasArgument, Argument, PassEventValue);

    internal void Invoke(object? eventValue)
    {
        if (Target == null) return;
        object?[]? args = HasArgument ? new[] { Argument } : PassEventValue ? new[] { eventValue } : null;
        try { Method.Invoke(Target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Debug.LogError($"{Method.DeclaringType?.Name}.{Method.Name} on \"{Target.DescribePath()}\" failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}");
            Debug.LogException(e.InnerException);
        }
    }
}
