using Kivora.Engine;

namespace Kivora.Platform;

/// <summary>The device as the engine reports it; a desktop is never Android.</summary>
internal sealed class EngineDeviceInfo : IDeviceInfo
{
    public string deviceModel => SystemInfo.deviceModel;
    public string operatingSystem => SystemInfo.operatingSystem;
    public bool isAndroid => false;
}
