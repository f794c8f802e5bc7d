namespace Vantrel.Utility;

/// <summary>The body of a web request: its text and bytes, their media type, and how it travels.</summary>
public interface IWebRequestPayload
{
    string Payload { get; }

    byte[] BinaryData { get; }

    string ContentType { get; }

    /// <summary>The HTTP method a request with this body uses unless told otherwise.</summary>
    string DefaultMethod { get; }

    /// <summary>True when the payload goes into the address instead of the body.</summary>
    bool AttachToUri { get; }
}
