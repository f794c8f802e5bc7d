using System.Text;

namespace TestSupport;

/// <summary>
/// A scripted answer of a <see cref="LoopbackHttpServer"/>: status, headers and body, and how the body is sent
/// (all at once, in slow chunks, chunked with no length, held at a gate, or cut off).
/// </summary>
public sealed record LoopbackResponse
{
    public int StatusCode { get; init; } = 200;

    /// <summary>The reason phrase; null picks the usual one for the status.</summary>
    public string? Reason { get; init; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    public byte[] Body { get; init; } = [];

    public LoopbackFraming Framing { get; init; } = LoopbackFraming.ContentLength;

    /// <summary>Body bytes written at a time; 0 writes the body in one go.</summary>
    public int ChunkSize { get; init; }

    /// <summary>Pause after each chunk but the last.</summary>
    public TimeSpan ChunkDelay { get; init; }

    /// <summary>Pause before the status line is sent.</summary>
    public TimeSpan HeaderDelay { get; init; }

    /// <summary>Where the response waits for its gate to open.</summary>
    public LoopbackGate? Gate { get; init; }

    /// <summary>Body bytes sent before the gate holds the response; null holds it before the headers.</summary>
    public int? GateAfterBodyBytes { get; init; }

    /// <summary>After this many body bytes the connection is reset.</summary>
    public int? DropAfterBodyBytes { get; init; }

    public static LoopbackResponse Bytes(byte[] body, string contentType = "application/octet-stream", int statusCode = 200) =>
        new LoopbackResponse { StatusCode = statusCode, Body = body }.WithContentType(contentType);

    public static LoopbackResponse Text(string text, string contentType = "text/plain; charset=utf-8", int statusCode = 200) =>
        Bytes(Encoding.UTF8.GetBytes(text), contentType, statusCode);

    public static LoopbackResponse Status(int statusCode, string text = "") => Text(text, statusCode: statusCode);

    public static LoopbackResponse Redirect(string location, int statusCode = 302) =>
        new LoopbackResponse { StatusCode = statusCode }.WithHeader("Location", location);

    public LoopbackResponse WithHeader(string name, string value) => this with { Headers = [.. Headers, new(name, value)] };

    /// <summary>Sets the Content-Type header, replacing an earlier one.</summary>
    public LoopbackResponse WithContentType(string contentType) => this with
    {
        Headers = [.. Headers.Where(h => !h.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)), new("Content-Type", contentType)],
    };

    /// <summary>A slow body: <paramref name="size"/> bytes at a time with <paramref name="delay"/> between.</summary>
    public LoopbackResponse InChunks(int size, TimeSpan delay)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        return this with { ChunkSize = size, ChunkDelay = delay };
    }

    /// <summary>Transfer-Encoding: chunked, with no Content-Length.</summary>
    public LoopbackResponse WithChunkedEncoding() => this with { Framing = LoopbackFraming.Chunked };

    /// <summary>No length at all: the body ends when the connection closes.</summary>
    public LoopbackResponse WithoutLength() => this with { Framing = LoopbackFraming.CloseDelimited };

    public LoopbackResponse AfterDelay(TimeSpan delay) => this with { HeaderDelay = delay };

    /// <summary>Nothing is sent until <paramref name="gate"/> is released.</summary>
    public LoopbackResponse StallBeforeHeaders(LoopbackGate gate) => this with { Gate = gate, GateAfterBodyBytes = null };

    /// <summary>Headers and <paramref name="bodyBytes"/> body bytes go out, then nothing until <paramref name="gate"/> is released.</summary>
    public LoopbackResponse StallAfter(int bodyBytes, LoopbackGate gate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bodyBytes);
        return this with { Gate = gate, GateAfterBodyBytes = bodyBytes };
    }

    /// <summary>The connection is reset after <paramref name="bodyBytes"/> body bytes.</summary>
    public LoopbackResponse DropAfter(int bodyBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bodyBytes);
        return this with { DropAfterBodyBytes = bodyBytes };
    }

    public override string ToString() => $"{StatusCode}, {Body.Length} bytes, {Framing}";

    internal string ReasonPhrase => Reason ?? StatusCode switch
    {
        200 => "OK",
        201 => "Created",
        204 => "No Content",
        206 => "Partial Content",
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        304 => "Not Modified",
        307 => "Temporary Redirect",
        308 => "Permanent Redirect",
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        408 => "Request Timeout",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "Status",
    };
}
