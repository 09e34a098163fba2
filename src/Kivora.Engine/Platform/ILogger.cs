namespace Kivora.Engine;

public interface ILogger
{
    /// <summary>Whether lines go to stderr (KIVORA_LOG=1 keeps them going regardless).</summary>
    bool logEnabled { get; set; }
}
