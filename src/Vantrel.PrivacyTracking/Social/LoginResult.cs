/*
 * Copies the SDK's login answer into plain properties, so callers need no SDK types; the base
 * constructor rejects a null result before anything here reads it.
 */
using System.Globalization;
using Platform.Vendors.Social;

namespace Vantrel.Facebook;

/// <summary>A login's answer. Its text form says whether tokens are present, never what they are.</summary>
public class LoginResult : Result, ILoginResult
{
    public LoginResult(Platform.Vendors.Social.ILoginResult result)
        : base(result)
    {
        // Taken from the SDK's current state, not from this answer.
        IsLoggedIn = FB.IsLoggedIn;
        AuthenticationTokenString = result.AuthenticationToken?.TokenString;
        // Without an access token, as after a cancelled login, the strings and Permissions stay
        // null and ExpirationTime stays at DateTime.MinValue.
        if (result.AccessToken is { } accessToken)
        {
            AccessTokenString = accessToken.TokenString;
            UserId = accessToken.UserId;
            ExpirationTime = accessToken.ExpirationTime;
            Permissions = accessToken.Permissions.ToArray();
        }
    }

    public bool IsLoggedIn { get; }

    public string? AuthenticationTokenString { get; }

    public string? UserId { get; }

    public string? AccessTokenString { get; }

    public DateTime ExpirationTime { get; }

    public IEnumerable<string>? Permissions { get; }

    /// <summary>
    /// Leaves out base.ToString(), which the other results append, because that prints RawResult,
    /// where a login's token can appear.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0} :: IsLoggedIn={1}, UserId={2}, ExpirationTime={3:O}, HasAccessToken={4}, HasAuthenticationToken={5}, Error={6}, Cancelled={7}",
        [nameof(LoginResult), IsLoggedIn, UserId, ExpirationTime, AccessTokenString is not null, AuthenticationTokenString is not null, Error, Cancelled]);
}
