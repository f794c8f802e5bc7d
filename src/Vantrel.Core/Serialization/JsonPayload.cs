/*
 * Serializes a value once, at creation, and keeps the JSON as text and UTF-8 bytes; later changes
 * to the value do not show.
 */
using System.Text;
using Vantrel.Utility;

namespace Vantrel.Serialization;

/// <summary>A record sent as the compact JSON body of a POST request.</summary>
public sealed class JsonPayload : IWebRequestPayload
{
    public const string JsonContentType = "application/json";

    private JsonPayload(string payload)
    {
        Payload = payload;
        BinaryData = Encoding.UTF8.GetBytes(payload);
    }

    public string Payload { get; }

    /// <summary>
    /// Returns the same array on each read, so writing into it would leave Payload out of step.
    /// </summary>
    public byte[] BinaryData { get; }

    public string ContentType => JsonContentType;

    public string DefaultMethod => "POST";

    public bool AttachToUri => false;

    public static JsonPayload CreatePostFromObject(object? value) => new(Json.SerializeToString(value));
}
