using System.Net;
using System.Net.Sockets;

namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>
/// A name server that knows one name and answers it as a name made to rebind does: one address to the first
/// question, another to every later one. Any other name is unknown.
/// </summary>
internal sealed class RebindingResolver(string name, IPAddress first, IPAddress later)
{
    private int asked;

    public string Name => name;

    /// <summary>How often the name was asked for.</summary>
    public int Asked => Volatile.Read(ref asked);

    public Task<IPAddress[]> Resolve(string host, CancellationToken cancellation)
    {
        if (!string.Equals(host, name, StringComparison.OrdinalIgnoreCase))
            return Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound));
        return Task.FromResult<IPAddress[]>([Interlocked.Increment(ref asked) == 1 ? first : later]);
    }
}
