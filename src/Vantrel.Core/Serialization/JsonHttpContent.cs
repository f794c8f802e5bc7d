using System.Text;

namespace Vantrel.Serialization;

/// <summary>An HTTP body holding the compact JSON of a record.</summary>
public sealed class JsonHttpContent : StringContent
{
    public JsonHttpContent(object? jsonObject)
        : this(jsonObject, Encoding.UTF8)
    {
    }

    public JsonHttpContent(object? jsonObject, Encoding encoding)
        : base(Json.SerializeToString(jsonObject), encoding, JsonPayload.JsonContentType)
    {
    }
}
