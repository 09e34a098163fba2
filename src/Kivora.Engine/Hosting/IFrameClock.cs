namespace Kivora.Engine.Hosting;

/// <summary>The time source of the frame loop, in seconds; read once per frame.</summary>
public interface IFrameClock
{
    double Now { get; }
}
