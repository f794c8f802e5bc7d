namespace Vantrel.CrossPromo;

/// <summary>
/// Takes every click on the device: fires the click tracking, then opens the ad's deep link, direct link, the store
/// link a tracker redirected to, its store address, else the store app or the installed app. An address the URL
/// opener refuses gives way to the next destination.
/// </summary>
public sealed class ClickTargetAndroid : ClickTarget
{
    /// <summary>The store's web host whose "/store" pages a redirect chain stops at.</summary>
    public const string StoreHost = "play.google.com";

    public ClickTargetAndroid()
    {
    }

    internal ClickTargetAndroid(Func<IEngineHostService?> routineHost)
        : base(routineHost)
    {
    }

    public override int Priority => 100;

    public override async Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        try
        {
            RaiseClick(adInfo);
            var storeLink = adInfo.AlreadyClicked ? null : await ResolveStoreLinkAsync(adInfo.Clicks);
            OpenDestination(adInfo, storeLink);
            return true;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Could not execute target on Android due to exception: {0}", e);
            return false;
        }
    }

    public override async Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo, string appId, List<string> trackingEndpoints)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        try
        {
            RaiseClick(adInfo);
            var storeLink = await ResolveStoreLinkAsync(trackingEndpoints);
            if (!string.IsNullOrEmpty(storeLink))
                AndroidStore.OpenStore(adInfo.VendorBundleId, storeLink, false);
            else
                AndroidStore.OpenStore(appId, adInfo.VendorBundleId, adInfo.UtmSource);
            return true;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Could not execute target on Android due to exception: {0}", e);
            return false;
        }
    }

    /// <summary>An https address on the store's host exactly whose path starts with "/store".</summary>
    public override bool MatchStoreUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && string.Equals(uri.Host, StoreHost, StringComparison.OrdinalIgnoreCase)
        && uri.AbsolutePath.StartsWith("/store", StringComparison.Ordinal);

    private static void OpenDestination(IAdInfo adInfo, string? storeLink)
    {
        if (!string.IsNullOrEmpty(adInfo.Deeplink) && UrlOpener.TryOpen(adInfo.Deeplink, isDeeplink: true))
            return;
        if (!string.IsNullOrEmpty(adInfo.DirectClickLink) && UrlOpener.TryOpen(adInfo.DirectClickLink))
            return;
        if (!string.IsNullOrEmpty(storeLink))
        {
            AndroidStore.OpenStore(adInfo.VendorBundleId, storeLink, false);
            return;
        }
        if (!string.IsNullOrEmpty(adInfo.StoreUrl) && UrlOpener.TryOpen(adInfo.StoreUrl))
            return;
        if (!adInfo.IsInstalled)
            AndroidStore.OpenStore(adInfo);
        else
            AndroidStore.OpenAppDirectly(adInfo.BundleId);
    }
}
