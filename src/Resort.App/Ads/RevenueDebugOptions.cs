using System.Globalization;
using Engine.Devices;
using Vantrel;
using Vantrel.Attribution;
using Vantrel.BusinessLogic;

namespace Resort.App.Ads;

/// <summary>
/// The revenue entries of the "Ads" debug options: a test impression and a test purchase reported to the business
/// logic as callers outside the ad framework and the store do, each outcome in the log and for a few seconds in the window.
/// </summary>
public static class RevenueDebugOptions
{
    public const string TrackImpression = "Track a test impression";
    public const string TrackPurchase = "Track a test purchase";

    /// <summary>US dollars per test impression: two of them pass the first analytics threshold.</summary>
    public const double TestImpressionRevenue = 0.06;

    public const double TestPurchasePrice = 4.99;

    public static void Install()
    {
        DebugOptions.Add(TrackImpression, TrackTestImpression, AdsDebugOptions.Category);
        DebugOptions.Add(TrackPurchase, TrackTestPurchase, AdsDebugOptions.Category);
    }

    private static void TrackTestImpression()
    {
        if (Service() is not { } service)
            return;
        service.TrackCustomAdImpression(new CustomAdImpressionInfo(AdRevenueMediation.UnityLevelPlay, AdsDebugOptions.Placement, TestImpressionRevenue, "test_network", "interstitial", "test_unit"));
        AdsDebugOptions.Report(string.Format(CultureInfo.InvariantCulture, "Tracked a test impression of {0} USD; lifetime ad revenue {1} USD",
            TestImpressionRevenue, service.AdImpressionTracking?.LifetimeAdRevenue ?? 0));
    }

    private static void TrackTestPurchase()
    {
        if (Service() is not { } service)
            return;
        service.TrackCustomPurchase(TestPurchasePrice, "USD", "test_purchase");
        AdsDebugOptions.Report(string.Format(CultureInfo.InvariantCulture, "Tracked a test purchase; purchase made {0}, last purchase {1:yyyy-MM-dd HH:mm:ss}",
            service.PurchaseStatus?.WasPurchaseMade ?? false, service.PurchaseStatus?.LastPurchaseTime ?? default));
    }

    private static BusinessLogicService? Service()
    {
        var service = Core.GetService<BusinessLogicService>() is { IsInitialized: true } running ? running : null;
        if (service is null)
            AdsDebugOptions.Report("Ads: the business logic is not running");
        return service;
    }
}
