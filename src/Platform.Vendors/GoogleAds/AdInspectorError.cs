/*
 * Carries the ad inspector's failure text; GoogleAdsSdk passes null instead when there is no
 * error.
 */
namespace Platform.Vendors.GoogleAds;

public sealed class AdInspectorError
{
    public AdInspectorError(string message) => Message = message;

    public string Message { get; }

    public string GetMessage() => Message;
}
