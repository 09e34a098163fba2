namespace Kivora.Platform;

/// <summary>The diagnostic log's on/off switch.</summary>
public interface ILogSwitch
{
    bool logEnabled { get; set; }
}
