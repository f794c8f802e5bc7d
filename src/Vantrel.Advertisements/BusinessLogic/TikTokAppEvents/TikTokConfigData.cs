/*
 * Holds one id and token set per platform and a debug switch, stored as given without checks.
 */
namespace Vantrel.TikTokAppEvents;

/// <summary>The settings of a TikTok app-events service; this build has none to read them.</summary>
[Serializable]
public class TikTokConfigData
{
    public string? androidAppId;
    public string? androidAccessToken;
    public string? androidTiktokAppId;
    public string? iosAppId;
    public string? iosAccessToken;
    public string? iosTiktokAppId;
    public bool enableDebugMode;

    /// <summary>
    /// Six neighbouring parameters share one type, so swapped arguments still compile; the order is
    /// app id, access token and TikTok app id, Android first, then iOS.
    /// </summary>
    public TikTokConfigData(string? androidAppId, string? androidAccessToken, string? androidTiktokAppId, string? iosAppId, string? iosAccessToken, string? iosTiktokAppId, bool enableDebugMode)
    {
        this.androidAppId = androidAppId;
        this.androidAccessToken = androidAccessToken;
        this.androidTiktokAppId = androidTiktokAppId;
        this.iosAppId = iosAppId;
        this.iosAccessToken = iosAccessToken;
        this.iosTiktokAppId = iosTiktokAppId;
        this.enableDebugMode = enableDebugMode;
    }
}
