namespace Kivora.Platform;

/// <summary>Opens a link with the system (browser, mail app).</summary>
public interface IUrlOpener
{
    /// <summary>False when nothing could open it.</summary>
    bool OpenURL(string url);
}
