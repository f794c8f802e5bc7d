namespace TestSupport;

/// <summary>How a <see cref="LoopbackHttpServer"/> marks where a response body ends.</summary>
public enum LoopbackFraming
{
    /// <summary>A Content-Length header.</summary>
    ContentLength,

    /// <summary>Transfer-Encoding: chunked, so the length is unknown up front.</summary>
    Chunked,

    /// <summary>Neither: the body ends when the server closes the connection.</summary>
    CloseDelimited,
}
