/*
 * Answers host lookups through the operating system's DNS settings; lookup failures reach the
 * caller as exceptions.
 */
using System.Net;

namespace Kivora.Platform;

/// <summary>The system resolver.</summary>
internal sealed class SystemHostResolver : IHostResolver
{
    public string GetHostName() => Dns.GetHostName();
    public IPAddress[] GetHostAddresses(string hostName) => Dns.GetHostEntry(hostName).AddressList;
}
