/*
 * Turns the SDK's text callbacks into C# events, which AppsFlyerService subscribes to in
 * Initialize and drops in Deinitialize. Conversion data and app-open texts are passed on unparsed,
 * deep links are wrapped in DeepLinkEventsArgs first, and purchase validation results only go to
 * the log. The service creates the component on an object that survives scene loads and reuses it
 * for as long as it is alive.
 */
using Engine;
using Platform.Vendors.Attribution;

namespace Vantrel.Attribution.AppsFlyer;

/// <summary>Receives the attribution SDK's callbacks, which it sends by name to this object, and raises them as events.</summary>
public class AppsFlyerListener : Behaviour, IAppsFlyerConversionData, IAppsFlyerPurchaseValidation
{
    public const string ObjectName = "AppsFlyerListener";

    public event Action<string>? ConversionDataSuccess;

    public event Action<string>? ConversionDataFail;

    public event Action<string>? AppOpenAttribution;

    public event Action<string>? AppOpenAttributionFailure;

    public event Action<DeepLinkEventsArgs>? DeepLinkReceived;

#pragma warning disable IDE1006, CA1707 // The SDK calls these by their names.
    /// <summary>
    /// A result that arrives while nobody is subscribed is dropped, not queued, so subscribers must
    /// be in place before the SDK is initialised.
    /// </summary>
    public void onConversionDataSuccess(string conversionData) => ConversionDataSuccess?.Invoke(conversionData);

    public void onConversionDataFail(string error) => ConversionDataFail?.Invoke(error);

    public void onAppOpenAttribution(string attributionData) => AppOpenAttribution?.Invoke(attributionData);

    public void onAppOpenAttributionFailure(string error) => AppOpenAttributionFailure?.Invoke(error);

    public void didReceivePurchaseRevenueValidationInfo(string validationInfo) =>
        Log.InfoFormat("{0} :: {1} :: {2}", nameof(AppsFlyerListener), nameof(didReceivePurchaseRevenueValidationInfo), validationInfo);

    public void didReceivePurchaseRevenueError(string error) =>
        Log.InfoFormat("{0} :: {1} :: {2}", nameof(AppsFlyerListener), nameof(didReceivePurchaseRevenueError), error);

    public void onDeepLinking(string response)
    {
        var deepLink = new DeepLinkEventsArgs(response);
        DeepLinkReceived?.Invoke(deepLink);
    }
#pragma warning restore IDE1006, CA1707
}
