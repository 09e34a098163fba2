/*
 * Thin adapters put the engine's static calls and the system's name lookup behind the platform
 * interfaces, and PlatformServices creates them as its defaults. They keep no state, so every read
 * asks the engine or system again.
 */
using System.Net;
using Kivora.Engine;

namespace Kivora;

/// <summary>The default platform services, backed by the engine and the system.</summary>
internal sealed class EngineUrlOpener : IUrlOpener
{
    public bool OpenURL(string url) => Application.OpenURL(url);
}

internal sealed class EngineDeviceInfo : IDeviceInfo
{
    public string deviceModel => SystemInfo.deviceModel;
    public string operatingSystem => SystemInfo.operatingSystem;
    public bool isAndroid => false;
}

internal sealed class EngineLogSwitch : ILogSwitch
{
    public bool logEnabled
    {
        get => Debug.logger.logEnabled;
        set => Debug.logger.logEnabled = value;
    }
}

internal sealed class SystemHostResolver : IHostResolver
{
    public string GetHostName() => Dns.GetHostName();
    /// <summary>
    /// A name that cannot be resolved makes GetHostEntry throw, and the exception reaches the
    /// caller.
    /// </summary>
    public IPAddress[] GetHostAddresses(string hostName) => Dns.GetHostEntry(hostName).AddressList;
}
