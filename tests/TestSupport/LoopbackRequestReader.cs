/*
 * Parses a request through one buffer that the line and byte readers share: bytes from _start up
 * to _end have been received but not yet consumed. ReadAsync takes the request line, then headers
 * up to the blank line, and lets the headers decide how the body is read. Since the buffer may
 * already hold the start of the body, everything after the head must also be read through these
 * methods and not from the stream directly. A connection that closes partway through the head or
 * the announced body raises an IOException.
 */
using System.Globalization;
using System.Text;

namespace TestSupport;

/// <summary>Reads one HTTP/1.1 request (head and a Content-Length or chunked body) from a connection.</summary>
internal sealed class LoopbackRequestReader(Stream stream)
{
    private const int MaximumHeadLength = 64 * 1024;
    private readonly byte[] _buffer = new byte[8192];
    private int _start;
    private int _end;

    /// <summary>The request, or null when the client closed the connection before sending one.</summary>
    public async Task<LoopbackRequest?> ReadAsync(Func<Task> sendContinue, CancellationToken token)
    {
        var requestLine = await ReadLineAsync(token).ConfigureAwait(false);
        if (requestLine is null) return null;
        var parts = requestLine.Split(' ');
        if (parts.Length < 3) throw new IOException($"Bad request line: {requestLine}");
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var headLength = requestLine.Length;
        while (true)
        {
            var line = await ReadLineAsync(token).ConfigureAwait(false) ?? throw new IOException("Connection closed inside the request head.");
            if (line.Length == 0) break;
            headLength += line.Length;
            // Counts the characters of the request line and the headers together, without line
            // ends.
            if (headLength > MaximumHeadLength) throw new IOException("Request head too long.");
            var colon = line.IndexOf(':');
            // A line with no colon, or with nothing before it, is skipped rather than refused.
            if (colon <= 0) continue;
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            // A repeated header keeps its order of arrival: "a" and then "b" become "a, b".
            headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + ", " + value : value;
        }
        // Such a client may hold its body back until it gets this interim answer, so it must go
        // out before the body is read, or both sides would wait.
        if (headers.TryGetValue("Expect", out var expect) && expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase))
            await sendContinue().ConfigureAwait(false);
        byte[] body;
        // Chunked is tested first, so it wins over a Content-Length; with neither, the body is
        // empty.
        if (headers.TryGetValue("Transfer-Encoding", out var encoding) && encoding.Contains("chunked", StringComparison.OrdinalIgnoreCase))
            body = await ReadChunkedAsync(token).ConfigureAwait(false);
        else if (headers.TryGetValue("Content-Length", out var length) && long.TryParse(length, CultureInfo.InvariantCulture, out var count) && count > 0)
            body = await ReadBytesAsync(checked((int)count), token).ConfigureAwait(false);
        else
            body = [];
        return new LoopbackRequest(parts[0], parts[1], headers, body);
    }

    private async Task<byte[]> ReadChunkedAsync(CancellationToken token)
    {
        using var body = new MemoryStream();
        while (true)
        {
            var sizeLine = await ReadLineAsync(token).ConfigureAwait(false) ?? throw new IOException("Connection closed inside a chunked body.");
            // The size is hexadecimal and anything after a semicolon is ignored: "1A;x=1" gives
            // 26.
            var size = int.Parse(sizeLine.Split(';')[0].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (size == 0)
            {
                // Trailer lines up to the blank one.
                while (!string.IsNullOrEmpty(await ReadLineAsync(token).ConfigureAwait(false)))
                {
                }
                return body.ToArray();
            }
            body.Write(await ReadBytesAsync(size, token).ConfigureAwait(false));
            // Consumes the line end after the chunk's data; left in place, it would be read as an
            // empty size line.
            await ReadLineAsync(token).ConfigureAwait(false);
        }
    }

    private async Task<byte[]> ReadBytesAsync(int count, CancellationToken token)
    {
        var result = new byte[count];
        var filled = 0;
        while (filled < count)
        {
            // Bytes left over from reading the head are used first; the stream is read only when
            // the buffer is empty.
            if (_start == _end && !await FillAsync(token).ConfigureAwait(false)) throw new IOException("Connection closed inside the request body.");
            var take = Math.Min(count - filled, _end - _start);
            Buffer.BlockCopy(_buffer, _start, result, filled, take);
            _start += take;
            filled += take;
        }
        return result;
    }

    /// <summary>A line without its CRLF, or null when the connection closed before any byte of it.</summary>
    private async Task<string?> ReadLineAsync(CancellationToken token)
    {
        var line = new StringBuilder();
        var any = false;
        while (true)
        {
            if (_start == _end)
            {
                // A close before the first byte is a normal end, reported as null; after it, the
                // line is incomplete and this throws.
                if (!await FillAsync(token).ConfigureAwait(false))
                    return any ? throw new IOException("Connection closed inside a line.") : null;
            }
            any = true;
            var b = _buffer[_start++];
            if (b == '\n')
            {
                // A line may end in a bare LF as well; one CR before it is dropped.
                if (line.Length > 0 && line[^1] == '\r') line.Length--;
                return line.ToString();
            }
            if (line.Length > MaximumHeadLength) throw new IOException("Request line too long.");
            // Each byte becomes the character of the same value, so header bytes above 127 are
            // kept without decoding.
            line.Append((char)b);
        }
    }

    private async Task<bool> FillAsync(CancellationToken token)
    {
        // Overwrites the buffer from its beginning, so call it only once _start has reached _end.
        // A read of zero bytes means the client has finished sending.
        _start = 0;
        _end = await stream.ReadAsync(_buffer, token).ConfigureAwait(false);
        return _end > 0;
    }
}
