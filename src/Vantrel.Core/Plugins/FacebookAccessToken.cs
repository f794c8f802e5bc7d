namespace Vantrel.Plugins;

/// <summary>The social login's access token, as the plugins contract hands it over.</summary>
public sealed class FacebookAccessToken
{
    public string TokenString { get; init; } = "";

    public DateTime ExpirationTime { get; init; }

    public IReadOnlyList<string> Permissions { get; init; } = [];

    public string UserId { get; init; } = "";
}
