/*
 * Holds the second token of an accepted login, with an optional nonce.
 */
namespace Platform.Vendors.Social;

public sealed class AuthenticationToken(string tokenString, string? nonce)
{
    public string TokenString { get; } = tokenString;

    public string? Nonce { get; } = nonce;
}
