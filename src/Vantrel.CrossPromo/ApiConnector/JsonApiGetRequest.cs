using Vantrel.Serialization;

namespace Vantrel.CrossPromo.ApiConnector;

/// <summary>A JSON GET call whose answer is read as <typeparamref name="T"/>.</summary>
public class JsonApiGetRequest<T> : ApiGetRequest
{
    public JsonApiGetRequest(string url, Route route)
        : base(url, route)
    {
    }

    /// <summary>The accept header and the additional ones (an equal name replaced) are all set on the request.</summary>
    public JsonApiGetRequest(string url, Route route, Dictionary<string, string> additionalRequestHeaders)
        : base(url, route)
    {
        ArgumentNullException.ThrowIfNull(additionalRequestHeaders);
        foreach (var (name, value) in additionalRequestHeaders)
            RequestHeaders[name] = value;
        foreach (var (name, value) in RequestHeaders)
            Request.SetRequestHeader(name, value);
    }

    public Dictionary<string, string> RequestHeaders { get; } = new(StringComparer.Ordinal) { ["accept"] = "application/json" };

    /// <summary>The answer read as <typeparamref name="T"/> when the request succeeded; otherwise the empty value.</summary>
    public T? Data => HasSucceeded ? Json.DeserializeFromString<T>(DownloadedText, StringNullTreatment.Default) : default;

    public new async Task<T?> SendAsync()
    {
        await base.SendAsync();
        return Data;
    }

    public void Send(Action<T?> callback)
    {
        if (callback == null)
            throw new ArgumentNullException(nameof(callback), "Cannot be null:" + nameof(callback));
        base.Send(_ =>
        {
            // Judged here too: without it the callback form would never see its data.
            HasSucceeded = RequestSucceeded();
            callback(Data);
        });
    }
}
