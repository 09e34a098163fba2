namespace Kivora.Engine;

/// <summary>A wait that lasts while <see cref="keepWaiting"/> is true (polled once a frame).</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
