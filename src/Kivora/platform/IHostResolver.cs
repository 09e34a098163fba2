using System.Net;

namespace Kivora.Platform;

/// <summary>The system resolver: the device's own host name and a host's addresses.</summary>
public interface IHostResolver
{
    string GetHostName();
    IPAddress[] GetHostAddresses(string hostName);
}
