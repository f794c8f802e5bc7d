namespace Vantrel.GoogleMobileAds;

/// <summary>The Google ads settings; the service reads only the test devices.</summary>
public class GoogleMobileAdsConfigNode : ConfigNode
{
    public const string ConfigKey = "GoogleMobileAds";
    public const string DefaultNodeFileName = "Google Mobile Ads Config Node";

    public string adMobAppId = "";
    public string admobAppOpenAdId = "";
    public bool delayAppMeasurementInit;
    public bool registerTestDevices;
    public List<string>? testAndroidDevices;
    public List<string>? testIosDevices;

    public override string Key => ConfigKey;
}
