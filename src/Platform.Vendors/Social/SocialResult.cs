using Engine.Assets;

namespace Platform.Vendors.Social;

/// <summary>Every kind of answer the simulated social SDK gives; each request type reads it through its own interface.</summary>
internal sealed class SocialResult : ILoginResult, IGraphResult, IShareResult, IAppRequestResult
{
    public string? Error { get; init; }

    public bool Cancelled { get; init; }

    public IDictionary<string, object> ResultDictionary { get; init; } = new Dictionary<string, object>(StringComparer.Ordinal);

    public string RawResult { get; init; } = "{}";

    public AccessToken? AccessToken { get; init; }

    public AuthenticationToken? AuthenticationToken { get; init; }

    public IList<object> ResultList { get; init; } = [];

    public Texture2D? Texture => null;

    public string? PostId { get; init; }

    public string? RequestID { get; init; }

    public IEnumerable<string> To { get; init; } = [];
}
