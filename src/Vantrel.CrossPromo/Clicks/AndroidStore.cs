using Engine.Android;
using Engine.App;
using Vantrel.CrossPromo.WaterfallSource;

namespace Vantrel.CrossPromo;

/// <summary>Opens store pages, links in a store app and installed apps through the app's Android store class.</summary>
public static class AndroidStore
{
    public const string StoreClassName = "com.kestrom.crosspromotion.Store";

    public static void OpenStore(IAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        OpenStore(adInfo.BundleId, adInfo.VendorBundleId, adInfo.UtmSource);
    }

    /// <summary>Opens the app's page in the store app named by <paramref name="vendorBundleId"/>.</summary>
    public static void OpenStore(string? bundleId, string? vendorBundleId, string? utmSource)
    {
        Log.InfoFormat("[CP] Opening using store details {0}", bundleId);
        var link = GetStoreLink(bundleId, vendorBundleId, utmSource);
        if (Engine.App.Application.Platform != RuntimePlatform.Android)
        {
            Log.WarningFormat("[CP] On Android platform native store would be opened. Not supported here. Platform: {0}", Engine.App.Application.Platform);
            return;
        }
        using var store = new AndroidJavaClass(StoreClassName);
        store.CallStatic("Open", vendorBundleId, link);
    }

    /// <summary>Opens <paramref name="deeplink"/> in the store app named by <paramref name="vendorBundleId"/>.</summary>
    public static void OpenStore(string? vendorBundleId, string deeplink, bool overlayMode)
    {
        Log.InfoFormat("[CP] Opening using deeplink {0}", TrackingUrlLog.Masked(deeplink ?? ""));
        if (!UrlOpener.IsAllowed(deeplink, false))
            throw new ArgumentException("Not a store link: " + TrackingUrlLog.Masked(deeplink ?? ""), nameof(deeplink));
        if (Engine.App.Application.Platform != RuntimePlatform.Android)
        {
            Log.WarningFormat("[CP] On Android platform native store would be opened. Not supported here. Platform: {0}", Engine.App.Application.Platform);
            return;
        }
        using var store = new AndroidJavaClass(StoreClassName);
        store.CallStatic("OpenDeeplinkWithIntent", vendorBundleId, deeplink, overlayMode, Engine.App.Application.Identifier);
    }

    /// <summary>The app's store page; the bundle id and the UTM source are escaped as URI data.</summary>
    public static string GetStoreLink(string? bundleId, string? vendorBundleId, string? utmSource)
    {
        var id = Uri.EscapeDataString(bundleId ?? "");
        var utm = string.IsNullOrEmpty(utmSource) ? "" : "&utm_source=" + Uri.EscapeDataString(utmSource);
        return vendorBundleId switch
        {
            CrossPromoWaterfallSourceUtils.AmazonAppStoreBundleId => "https://www.amazon.com/gp/mas/dl/android?p=" + id + utm,
            CrossPromoWaterfallSourceUtils.GooglePlayStoreBundleId => "https://play.google.com/store/apps/details?id=" + id + utm,
            CrossPromoWaterfallSourceUtils.SamsungGalaxyStoreBundleId => "samsungapps://ProductDetail/" + id + utm,
            _ => throw new ArgumentException("Store no supported! Vendor bundle id: " + vendorBundleId + "."),
        };
    }

    /// <summary>Launches the installed app; fails where the Android bridge is missing.</summary>
    public static void OpenAppDirectly(string? bundleId)
    {
        using var store = new AndroidJavaClass(StoreClassName);
        store.CallStatic("OpenAppDirectly", bundleId);
    }
}
