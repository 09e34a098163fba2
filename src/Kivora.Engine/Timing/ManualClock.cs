namespace Kivora.Engine.Hosting;

/// <summary>A frame clock moved by hand: tests and the headless host.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += Math.Max(0, seconds);
}
