using System.Text.Json;

namespace Platform.Vendors.Attribution;

/// <summary>The deep-link answer, read from the text the SDK hands to "onDeepLinking".</summary>
public sealed class DeepLinkEventsArgs : EventArgs
{
    /// <exception cref="JsonException">The text is not the SDK's deep-link answer.</exception>
    public DeepLinkEventsArgs(string response)
    {
        var answer = AppsFlyer.CallbackStringToDictionary(response);
        status = Enum.TryParse<DeepLinkStatus>(answer.GetValueOrDefault("status") as string, out var parsedStatus) ? parsedStatus : DeepLinkStatus.ERROR;
        error = Enum.TryParse<DeepLinkError>(answer.GetValueOrDefault("error") as string, out var parsedError) ? parsedError : DeepLinkError.UNEXPECTED;
        deepLink = answer.GetValueOrDefault("deepLink") as Dictionary<string, object?> ?? [];
    }

    public Dictionary<string, object?> deepLink { get; }

    public DeepLinkStatus status { get; }

    public DeepLinkError error { get; }
}
