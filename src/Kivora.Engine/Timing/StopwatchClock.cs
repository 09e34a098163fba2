using System.Diagnostics;

namespace Kivora.Engine.Hosting;

/// <summary>Wall-clock frame clock for the window host.</summary>
public sealed class StopwatchClock : IFrameClock
{
    readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}
