/*
 * Plays a chain of slow redirects to a client that follows them from FirstHop to the store link.
 * The constructor opens the listener and starts the acceptor thread, which passes each connection
 * to Serve; the hop number travels in the request path, so no state is kept between requests.
 * Following the whole chain takes one request per hop, and at least hops × delay. Dispose waits
 * for the acceptor thread, but not for connections still being served.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantrel.Bench;

/// <summary>
/// A click tracker on loopback whose every hop answers after a delay with a redirect to the next one; the last hop
/// redirects to a store link. Each connection is served on its own thread.
/// </summary>
internal sealed class RedirectChainServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port. Hop reads the chosen one from LocalEndpoint,
    /// which is known only once the listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int hops;
    private readonly TimeSpan delay;
    private readonly string storeLink;
    private readonly Thread acceptor;
    private volatile bool stopped;

    public RedirectChainServer(int hops, TimeSpan delay, string storeLink)
    {
        this.hops = hops;
        this.delay = delay;
        this.storeLink = storeLink;
        listener.Start();
        acceptor = new Thread(Accept) { IsBackground = true, Name = "Redirect chain" };
        acceptor.Start();
    }

    public string FirstHop => Hop(1);

    public int Served { get; private set; }

    public void Dispose()
    {
        // Stopping the listener breaks off a pending accept with a SocketException, on which
        // Accept returns; without that, Join would wait for another client to connect.
        stopped = true;
        listener.Stop();
        acceptor.Join();
    }

    private string Hop(int number) => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/hop/{number}");

    private void Accept()
    {
        while (!stopped)
        {
            TcpClient client;
            try
            {
                client = listener.AcceptTcpClient();
            }
            catch (SocketException)
            {
                return;
            }

            new Thread(() => Serve(client)) { IsBackground = true }.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        using (client)
        {
            using var stream = client.GetStream();
            using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
            var requestLine = reader.ReadLine() ?? "";
            // Consumes the headers up to the blank line or the end of the stream, because closing
            // a socket with unread input can reset the connection and lose the answer.
            while (reader.ReadLine() is { Length: > 0 })
            {
            }

            var path = requestLine.Split(' ') is [_, var target, ..] ? target.Split('?')[0] : "";
            // With three hops, "/hop/1" leads to hop 2 and "/hop/3" to the store link. A path
            // without a readable number counts as the last hop, so it gets the store link as well.
            var number = path.StartsWith("/hop/", StringComparison.Ordinal) && int.TryParse(path[5..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : hops;
            Thread.Sleep(delay);
            var location = number < hops ? Hop(number + 1) : storeLink;
            var answer = $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
            stream.Write(Encoding.ASCII.GetBytes(answer));
            Served++;
        }
    }
}
