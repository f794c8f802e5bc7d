using System.Text;

namespace TestSupport;

/// <summary>A request as a <see cref="LoopbackHttpServer"/> received it.</summary>
public sealed class LoopbackRequest(string method, string target, IReadOnlyDictionary<string, string> headers, byte[] body)
{
    public string Method { get; } = method;

    /// <summary>The request target as sent: path and query.</summary>
    public string Target { get; } = target;

    public string Path => Target.Split('?', 2)[0];

    /// <summary>The query without its '?', or empty.</summary>
    public string Query => Target.Split('?', 2) is [_, var query] ? query : "";

    /// <summary>Headers by case-insensitive name; repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; } = headers;

    public byte[] Body { get; } = body;

    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    public override string ToString() => $"{Method} {Target}";
}
