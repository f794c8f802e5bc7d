using System.Net;
using System.Net.Sockets;
using TestSupport;

namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>
/// A loopback port held bound but not listening: a connection to it is refused, and while it is held no other socket
/// on the machine can take it (a port merely found free could be given to another test process meanwhile).
/// </summary>
public sealed class ClosedPort : IDisposable
{
    private readonly Socket holder = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort()
    {
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)holder.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>Lets go of the port and starts a server on it, for a test whose address comes back to life.</summary>
    public LoopbackHttpServer OpenServer()
    {
        holder.Dispose();
        return new LoopbackHttpServer(Port);
    }

    public void Dispose() => holder.Dispose();
}
