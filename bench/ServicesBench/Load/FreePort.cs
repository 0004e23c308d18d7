using System.Net;
using System.Net.Sockets;

namespace Korvo.ServicesBench.Load;

/// <summary>A loopback port that nothing listens on at the moment of asking.</summary>
public static class FreePort
{
    public static int Next()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
