namespace Platform.Vendors.Social;

/// <summary>The token of a logged-in player. Its text is never written to a log or a recorded file.</summary>
public sealed class AccessToken(string tokenString, string userId, DateTime expirationTime, IEnumerable<string> permissions)
{
    public string TokenString { get; } = tokenString;

    public string UserId { get; } = userId;

    public DateTime ExpirationTime { get; } = expirationTime;

    public IEnumerable<string> Permissions { get; } = permissions.ToArray();
}
