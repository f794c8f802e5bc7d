/*
 * Runs a real HTTP server inside the test process, so client code can meet scripted slow, stalled
 * or aborted answers. The constructor starts the listener and the accept loop; each connection
 * then gets its own task, which reads one request, records it, picks an answer, writes it and
 * closes. Test threads and these tasks share the routes, the recorded requests and the open
 * connections, all under one lock, which is also what a waiting test sleeps on. Disposal cancels
 * one token that the accept loop and the pending reads, delays, gates and writes observe.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 at a free port, answering each path with scripted responses (status, headers,
/// bodies sent slowly, chunked, stalled or cut off, redirects) and recording every request. One request per
/// connection. Thread-safe. Disposing drops every open connection, stalled ones included.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Guards the mutable state below and carries the pulse from ServeAsync to WaitForRequests.
    /// Handlers and network calls run outside it, so a slow one does not block other connections.
    /// </summary>
    private readonly object _lock = new();
    /// <summary>
    /// Paths match exactly, case included; the query is already cut off by LoopbackRequest.Path.
    /// </summary>
    private readonly Dictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly List<LoopbackRequest> _requests = [];
    /// <summary>
    /// A client stays here from its acceptance until the end of ServeAsync, so Dispose can close
    /// those still being served.
    /// </summary>
    private readonly HashSet<TcpClient> _connections = [];
    private Func<LoopbackRequest, LoopbackResponse> _fallback = _ => LoopbackResponse.Status(404, "Not Found");
    private bool _disposed;

    public LoopbackHttpServer()
        : this(0)
    {
    }

    /// <summary>A server on the given port (0: a free one), e.g. one a client found closed before.</summary>
    public LoopbackHttpServer(int port)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // With port 0 the system picks the port when the listener starts, so it can be read only
        // after that.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<LoopbackRequest> Requests
    {
        // Returns a copy, so a caller can enumerate it while further requests arrive.
        get { lock (_lock) return _requests.ToArray(); }
    }

    public int OpenConnections
    {
        get { lock (_lock) return _connections.Count; }
    }

    /// <summary>The answer for paths nobody mapped; 404 by default.</summary>
    public Func<LoopbackRequest, LoopbackResponse> Fallback
    {
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_lock) _fallback = value;
        }
    }

    /// <summary>
    /// A missing leading slash is added: "a?x=1" gives the base URL followed by "/a?x=1".
    /// </summary>
    public string Url(string pathAndQuery) => BaseUrl + (pathAndQuery.StartsWith('/') ? "" : "/") + pathAndQuery;

    /// <summary>Answers <paramref name="path"/> (query ignored) with the answers in turn; the last one repeats.</summary>
    public void Map(string path, params LoopbackResponse[] answers)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (answers.Length == 0) throw new ArgumentException("Give at least one answer.", nameof(answers));
        // Mapping a path again replaces its route with a new one whose Served is 0, so the answers
        // start over from the first.
        lock (_lock) _routes[path] = new Route(answers, null);
    }

    /// <summary>Answers <paramref name="path"/> (query ignored) with whatever <paramref name="handler"/> makes of the request.</summary>
    public void Map(string path, Func<LoopbackRequest, LoopbackResponse> handler)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(handler);
        lock (_lock) _routes[path] = new Route([], handler);
    }

    public void Unmap(string path)
    {
        lock (_lock) _routes.Remove(path);
    }

    public IReadOnlyList<LoopbackRequest> RequestsTo(string path)
    {
        lock (_lock) return _requests.Where(r => r.Path == path).ToArray();
    }

    /// <summary>Waits until <paramref name="count"/> requests for <paramref name="path"/> have arrived; false on timeout.</summary>
    public bool WaitForRequests(string path, int count, TimeSpan timeout)
    {
        // The deadline is fixed once, because a request for another path also wakes the wait, and
        // each new wait may only use the time left.
        var deadline = DateTime.UtcNow + timeout;
        lock (_lock)
        {
            while (_requests.Count(r => r.Path == path) < count)
            {
                var left = deadline - DateTime.UtcNow;
                // A timed-out wait counts once more: a request may have been recorded before this
                // thread got the lock back.
                if (left <= TimeSpan.Zero || !Monitor.Wait(_lock, left)) return _requests.Count(r => r.Path == path) >= count;
            }
            return true;
        }
    }

    public void ClearRequests()
    {
        // Only the record is emptied: routes keep their place in their answers, and
        // WaitForRequests counts from zero again.
        lock (_lock) _requests.Clear();
    }

    public void Dispose()
    {
        TcpClient[] open;
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            // Copied because each ServeAsync that ends removes its client from the set while the
            // loop below is closing them.
            open = _connections.ToArray();
        }
        _stopping.Cancel();
        _listener.Stop();
        foreach (var client in open) client.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            lock (_lock)
            {
                // A connection accepted while Dispose runs would be missing from the array it
                // copied, so it is closed here instead.
                if (_disposed)
                {
                    client.Dispose();
                    return;
                }
                _connections.Add(client);
            }
            // Serving on a separate task lets the loop accept the next connection at once, even
            // while this response is stalled.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        var token = _stopping.Token;
        try
        {
            // Small writes go out without being held back for merging, so scripted chunks and
            // delays reach the client as they are timed.
            client.NoDelay = true;
            var stream = client.GetStream();
            var reader = new LoopbackRequestReader(stream);
            var request = await reader.ReadAsync(() => WriteAsciiAsync(stream, "HTTP/1.1 100 Continue\r\n\r\n", token), token).ConfigureAwait(false);
            if (request is null) return;
            LoopbackResponse response;
            lock (_lock)
            {
                // Recorded after the body is read but before the answer is chosen, so a test can
                // see a request whose response is still held. All waiters are woken, as they may
                // be waiting for different paths.
                _requests.Add(request);
                Monitor.PulseAll(_lock);
            }
            try
            {
                response = Resolve(request);
            }
            catch (Exception e)
            {
                // A throwing handler becomes a 500 carrying the exception text, so the failure
                // shows up at the client instead of as a dropped connection.
                response = LoopbackResponse.Status(500, "The test's handler failed: " + e);
            }
            await WriteResponseAsync(client, stream, request, response, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the server is stopping; both are ordinary in tests of timeouts and aborts.
        }
        finally
        {
            lock (_lock) _connections.Remove(client);
            client.Dispose();
        }
    }

    private LoopbackResponse Resolve(LoopbackRequest request)
    {
        Route? route;
        Func<LoopbackRequest, LoopbackResponse> fallback;
        LoopbackResponse? scripted = null;
        lock (_lock)
        {
            fallback = _fallback;
            if (_routes.TryGetValue(request.Path, out route) && route.Handler is null)
            {
                // The index stops at the last answer: with two answers, Served 0 picks the first,
                // 1 the second, and 2 becomes Min(2, 1) = 1, the second again.
                scripted = route.Answers[Math.Min(route.Served, route.Answers.Length - 1)];
                route.Served++;
            }
        }
        if (scripted is not null) return scripted;
        // The handler runs after the lock is released; the fallback serves only paths without a
        // route.
        return route?.Handler is { } handler ? handler(request) : fallback(request);
    }

    private static async Task WriteResponseAsync(TcpClient client, NetworkStream stream, LoopbackRequest request, LoopbackResponse response, CancellationToken token)
    {
        if (response.HeaderDelay > TimeSpan.Zero) await Task.Delay(response.HeaderDelay, token).ConfigureAwait(false);
        // A gate without a byte count holds the response before its status line; with one, it
        // stalls inside the body loop below.
        if (response.Gate is { } headGate && response.GateAfterBodyBytes is null) await headGate.PassAsync(token).ConfigureAwait(false);

        var body = response.Body;
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {response.StatusCode} {response.ReasonPhrase}\r\n");
        foreach (var (name, value) in response.Headers) head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        // A scripted Content-Length replaces the computed one, so a test can announce a length
        // that differs from the body.
        var hasLength = response.Headers.Any(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase));
        switch (response.Framing)
        {
            case LoopbackFraming.ContentLength when !hasLength:
                head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
                break;
            case LoopbackFraming.Chunked:
                head.Append("Transfer-Encoding: chunked\r\n");
                break;
        }
        head.Append("Connection: close\r\n\r\n");
        await WriteAsciiAsync(stream, head.ToString(), token).ConfigureAwait(false);
        // These responses carry no body by the HTTP rules, yet a HEAD answer still announces the
        // length in its headers.
        if (request.Method == "HEAD" || response.StatusCode is 204 or 304 || response.StatusCode < 200) return;

        var chunked = response.Framing == LoopbackFraming.Chunked;
        // Without a chunk size the whole body is one chunk; the minimum of 1 keeps the size
        // positive for an empty body.
        var chunkSize = response.ChunkSize > 0 ? response.ChunkSize : Math.Max(1, body.Length);
        // Both offsets are capped at the body length, so a larger count acts after the last byte
        // instead of not at all.
        int? stallAt = response.Gate is not null && response.GateAfterBodyBytes is { } after ? Math.Min(after, body.Length) : null;
        int? dropAt = response.DropAfterBodyBytes is { } drop ? Math.Min(drop, body.Length) : null;
        var position = 0;
        var chunkEnd = Math.Min(chunkSize, body.Length);
        // Each pass sends up to the nearest of chunk end, stall and drop. With 10 bytes, chunks of
        // 4 and a stall at 6, it sends 0-4 and 4-6, waits at the gate, then sends 6-8 and 8-10.
        while (true)
        {
            if (stallAt == position)
            {
                // Cleared so that the gate is passed once. A stall comes before a drop at the same
                // offset.
                stallAt = null;
                await response.Gate!.PassAsync(token).ConfigureAwait(false);
            }
            if (dropAt == position)
            {
                // A linger time of zero makes the close reset the connection, so the client sees
                // an abort and not an orderly end.
                client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                return;
            }
            // Tested after the stall and the drop, so that both still work at the very end of the
            // body or on an empty one.
            if (position >= body.Length) break;
            var end = chunkEnd;
            // Comparing with null is false, so an offset that is unset or already used leaves the
            // end alone.
            if (stallAt > position) end = Math.Min(end, stallAt.Value);
            if (dropAt > position) end = Math.Min(end, dropAt.Value);
            var segment = body.AsMemory(position, end - position);
            if (chunked) await WriteAsciiAsync(stream, $"{segment.Length:X}\r\n", token).ConfigureAwait(false);
            await stream.WriteAsync(segment, token).ConfigureAwait(false);
            if (chunked) await WriteAsciiAsync(stream, "\r\n", token).ConfigureAwait(false);
            await stream.FlushAsync(token).ConfigureAwait(false);
            position = end;
            // The delay falls only between full chunks, not where a stall cut one short and not
            // after the last.
            if (position == chunkEnd && position < body.Length)
            {
                if (response.ChunkDelay > TimeSpan.Zero) await Task.Delay(response.ChunkDelay, token).ConfigureAwait(false);
                chunkEnd = Math.Min(position + chunkSize, body.Length);
            }
        }
        // Only a complete body gets the closing zero chunk; a dropped one returns earlier without
        // it.
        if (chunked) await WriteAsciiAsync(stream, "0\r\n\r\n", token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
        // Ends the sending side in order after the last byte, which is what marks the end of a
        // close-delimited body.
        client.Client.Shutdown(SocketShutdown.Send);
    }

    private static async Task WriteAsciiAsync(Stream stream, string text, CancellationToken token)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    /// <summary>
    /// Holds either scripted answers or a handler; a null Handler is what makes Resolve use the
    /// answers and advance Served, under the server's lock.
    /// </summary>
    private sealed class Route(LoopbackResponse[] answers, Func<LoopbackRequest, LoopbackResponse>? handler)
    {
        public LoopbackResponse[] Answers { get; } = answers;

        public Func<LoopbackRequest, LoopbackResponse>? Handler { get; } = handler;

        public int Served { get; set; }
    }
}
