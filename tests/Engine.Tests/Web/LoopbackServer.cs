/*
 * Serves canned HTTP answers to tests over a real local socket. The constructor starts listening
 * and launches an accept loop, which hands each connection to its own unawaited task. That task
 * reads one request, records it, asks the handler for a response and writes it, then closes the
 * connection. Handlers can therefore run at the same time on different threads, and they add to
 * Received under a lock on the list itself. Dispose ends the loop and cuts short pending delays.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 with a free port; one request per connection.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number can be read from LocalEndpoint once
    /// Start has run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Response> _handler;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Func<Request, Response> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public List<Request> Received { get; } = [];

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a delayed answer doesn't keep the next client from being accepted.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                // Recorded before the handler and the delay, so a request whose client gives up
                // still counts.
                lock (Received) Received.Add(request);
                var response = _handler(request);
                if (response.Delay > TimeSpan.Zero) await Task.Delay(response.Delay, _stop.Token);
                var head = new StringBuilder($"HTTP/1.1 {response.Status} {response.Reason}\r\n");
                foreach (var (name, value) in response.Headers) head.Append($"{name}: {value}\r\n");
                head.Append($"Content-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                await stream.WriteAsync(response.Body);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
            {
                // The client went away (timeouts and aborts do that on purpose).
            }
        }
    }

    private static async Task<Request> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads a byte at a time so that nothing past the blank line is taken; the body must still
        // be in the stream for the exact read below.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("Connection closed early.");
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            // Cuts at the first colon, so "Host: localhost:5000" keeps its port in the value.
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        // A missing length gives an empty array and the read ends at once; a client that closes
        // early raises EndOfStreamException, an IOException that ServeAsync swallows.
        await stream.ReadExactlyAsync(body);
        return new Request(parts[0], parts[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> buffer) =>
        buffer.Count >= 4 && buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n';

    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    public sealed record Response(int Status, string Reason, byte[] Body, params (string Name, string Value)[] Headers)
    {
        public TimeSpan Delay { get; init; }

        public static Response Text(int status, string body, params (string Name, string Value)[] headers) =>
            new(status, status == 200 ? "OK" : "Status", Encoding.UTF8.GetBytes(body), headers);
    }
}
