/*
 * Adds the two tokens, which SocialSdk sets only for accepted logins.
 */
namespace Platform.Vendors.Social;

public interface ILoginResult : IResult
{
    AccessToken? AccessToken { get; }

    AuthenticationToken? AuthenticationToken { get; }
}
