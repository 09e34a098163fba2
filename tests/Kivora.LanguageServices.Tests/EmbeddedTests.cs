/*
 * Checks that the services can be hosted inside another process: default ports, a clash over a
 * port, and release of the port on disposal. StartAsync takes the options and returns a running
 * host, whose URLs and ports tell where it really listens. The tests then call the IP echo page
 * over HTTP to show that the host answers.
 */
using System.Net;
using System.Net.Sockets;

namespace Kivora.LanguageServices.Tests;

public sealed class EmbeddedTests
{
    [Fact]
    public void Options_default_to_the_ports_the_clients_expect()
    {
        var o = new EmbeddedOptions("a", "b");
        Assert.Equal(18082, o.AnalyserPort);
        Assert.Equal(8000, o.NerPort);
        Assert.Null(o.DataDirectory);
    }

    [Fact]
    public async Task A_taken_port_is_replaced_by_a_free_loopback_port()
    {
        // Port 0 lets the system pick a free port. The listener holds it until the test ends, so
        // the host asked for that same number has to move elsewhere.
        using var squatter = new TcpListener(IPAddress.Loopback, 0);
        squatter.Start();
        int taken = ((IPEndPoint)squatter.LocalEndpoint).Port;
        await using var svc = await EmbeddedLanguageServices.StartAsync(new EmbeddedOptions("k", "c", taken, 0));
        Assert.NotEqual(taken, svc.AnalyserPort);
        Assert.NotEqual(svc.AnalyserPort, svc.NerPort);
        Assert.StartsWith("http://127.0.0.1:", svc.AnalyserUrl);
        Assert.EndsWith("/UTaggerRest", svc.AnalyserUrl);
        Assert.EndsWith("/WiseNLU", svc.NerUrl);
        using var http = new HttpClient();
        var html = await http.GetStringAsync(svc.IpEchoUrl);
        Assert.Contains("127.0.0.1", html);
    }

    [Fact]
    public async Task Two_hosts_run_side_by_side_and_a_disposed_host_frees_its_port()
    {
        // Not declared with "await using", because this host is disposed by hand halfway through
        // while the other one keeps running.
        var a = await EmbeddedLanguageServices.StartAsync(new EmbeddedOptions("k1", "c1", 0, 0));
        await using var b = await EmbeddedLanguageServices.StartAsync(new EmbeddedOptions("k2", "c2", 0, 0));
        using var http = new HttpClient();
        Assert.Contains("127.0.0.1", await http.GetStringAsync(a.IpEchoUrl));
        Assert.Contains("127.0.0.1", await http.GetStringAsync(b.IpEchoUrl));
        // Read before disposal, so that the number is known when the port is bound again below.
        int port = a.AnalyserPort;
        await a.DisposeAsync();
        using var again = new TcpListener(IPAddress.Loopback, port);
        again.Start();    // throws if the port were still held
        again.Stop();
    }
}
