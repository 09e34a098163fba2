namespace Kivora.Engine.Platform;

/// <summary>Opens a URL with the system; true when something was started for it.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}
