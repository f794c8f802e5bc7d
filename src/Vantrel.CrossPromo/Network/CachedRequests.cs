namespace Vantrel.CrossPromo;

/// <summary>Tracking addresses whose sending found no connection, kept to be sent again; at most <see cref="Size"/>, no duplicates.</summary>
public class CachedRequests
{
    public const int Size = 15;

    private readonly List<string> requests = new(Size);

    internal int Count => requests.Count;

    /// <summary>Keeps the address unless it is held already or the set is full.</summary>
    public void AddRequest(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (requests.Count < Size && !requests.Contains(url, StringComparer.Ordinal))
            requests.Add(url);
    }

    /// <summary>The oldest address, taken out of the set; none when it is empty.</summary>
    public string? ConsumeRequest()
    {
        if (requests.Count == 0)
            return null;
        var url = requests[0];
        requests.RemoveAt(0);
        return url;
    }

    /// <summary>Forgets an address that got through after all.</summary>
    internal void RemoveRequest(string url) => requests.Remove(url);

    internal bool Contains(string url) => requests.Contains(url, StringComparer.Ordinal);
}
