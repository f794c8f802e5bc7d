namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>A tracking event of one promoted app; no exchange sends it on this platform.</summary>
[Serializable]
public class EventPayload : PayloadBase
{
    public string? eventType;
    public string? adUnitType;
    public string? promotedAppName;
    public string? promotedAppId;
    public string? promotedAppType;
    public string? clickTrackingUrl;
    public string? assetUrl;
}
