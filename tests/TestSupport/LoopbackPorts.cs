using System.Net;
using System.Net.Sockets;

namespace Tamber.TestSupport;

/// <summary>Ports for servers a test starts itself (nginx, the inspector), which take a port number rather than a socket.</summary>
public static class LoopbackPorts
{
    /// <summary>A port of 127.0.0.1 that the system just gave out and took back.</summary>
    public static int Free()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
