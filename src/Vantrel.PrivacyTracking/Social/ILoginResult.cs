/*
 * Login answer whose token, user and permission fields are null when no token came.
 */
namespace Vantrel.Facebook;

public interface ILoginResult : IResult
{
    bool IsLoggedIn { get; }

    string? AuthenticationTokenString { get; }

    string? UserId { get; }

    string? AccessTokenString { get; }

    DateTime ExpirationTime { get; }

    IEnumerable<string>? Permissions { get; }
}
