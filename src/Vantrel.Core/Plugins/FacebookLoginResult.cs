namespace Vantrel.Plugins;

/// <summary>How a social login ended, as the plugins contract hands it over; the token only when it succeeded.</summary>
public sealed class FacebookLoginResult
{
    public bool IsSuccessful { get; init; }

    public bool IsCancelled { get; init; }

    public string Error { get; init; } = "";

    public FacebookAccessToken? AccessToken { get; init; }
}
