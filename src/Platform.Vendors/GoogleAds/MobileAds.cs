using Platform.Device;

namespace Platform.Vendors.GoogleAds;

/// <summary>The Google ads SDK's C# API, served by the installed simulated device. The start completes on the device's platform thread.</summary>
public static class MobileAds
{
    public static void SetRequestConfiguration(RequestConfiguration requestConfiguration)
    {
        ArgumentNullException.ThrowIfNull(requestConfiguration);
        Sdk.SetRequestConfiguration(requestConfiguration);
    }

    public static void Initialize(Action<InitializationStatus>? initCompleteAction) => Sdk.Initialize(initCompleteAction);

    public static void OpenAdInspector(Action<AdInspectorError?>? adInspectorClosedAction) => Sdk.OpenAdInspector(adInspectorClosedAction);

    private static GoogleAdsSdk Sdk =>
        VendorSdks.Current.GoogleAds ?? throw VendorSdks.NotInstalled("Google ads SDK");
}
