namespace Kivora.Engine;

/// <summary>Waits the given number of seconds of frame-clock time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}
