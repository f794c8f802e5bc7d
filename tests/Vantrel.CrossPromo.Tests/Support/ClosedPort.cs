using System.Net;
using System.Net.Sockets;

namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>A loopback port nothing listens on, so a connection to it is refused.</summary>
public static class ClosedPort
{
    public static int Find()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static string Url(int port, string pathAndQuery) => $"http://127.0.0.1:{port}{pathAndQuery}";
}
