namespace Kivora.Platform;

/// <summary>What the app reads about the device it runs on.</summary>
public interface IDeviceInfo
{
    string deviceModel { get; }
    string operatingSystem { get; }
    /// <summary>Whether the permission service and the self-restart exist (never on the desktop).</summary>
    bool isAndroid { get; }
}
