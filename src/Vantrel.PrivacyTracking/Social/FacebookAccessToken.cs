namespace Vantrel.Plugins.Social;

/// <summary>A social login's access token as the plug-in social contracts hand it over.</summary>
public class FacebookAccessToken
{
    public FacebookAccessToken()
    {
    }

    public FacebookAccessToken(string tokenString, string userId, DateTime expirationTime, IEnumerable<string> permissions)
    {
        TokenString = tokenString;
        UserId = userId;
        ExpirationTime = expirationTime;
        Permissions = [.. permissions];
    }

    public string? TokenString { get; }

    public string? UserId { get; }

    public DateTime ExpirationTime { get; }

    public IReadOnlyList<string> Permissions { get; } = [];
}
