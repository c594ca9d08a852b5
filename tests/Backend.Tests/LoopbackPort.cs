using System.Net;
using System.Net.Sockets;

namespace Backend.Tests;

/// <summary>A loopback port no one listens on just now, for a program the test starts that must be told one.</summary>
public static class LoopbackPort
{
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
