using System.Globalization;
using Engine.App;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The platform rules of the queue sources: platform id, click targets, unit names, queue lookup, assets.</summary>
public static class CrossPromoWaterfallSourceUtils
{
    public const string GooglePlayStoreBundleId = "com.android.vending";
    public const string AmazonAppStoreBundleId = "com.amazon.venezia";
    public const string SamsungGalaxyStoreBundleId = "com.sec.android.app.samsungapps";
    public const string AppleAppStoreBundleId = "com.apple.appstore";
    public const string HuaweiStoreBundleId = "com.huawei.appmarket";
    public const string XiaomiStoreBundleId = "com.xiaomi.market";

    public const string AndroidPlatformId = "android";
    public const string AmazonPlatformId = "amazon";
    public const string SamsungPlatformId = "samsung";
    public const string IosPlatformId = "ios";
    public const string WebClickTarget = "web";

    public const string UnknownAdUnitName = "unknown";

#if DEBUG
    private const bool IsDevelopmentBuild = true;
#else
    private const bool IsDevelopmentBuild = false;
#endif

    /// <summary>Which store this install belongs to, worked out anew on every call.</summary>
    /// <exception cref="InvalidOperationException">The emulated store is none of the known ones.</exception>
    public static string GetPlatformID()
    {
        if (Engine.App.Application.IsEditor || (IsDevelopmentBuild && Engine.App.Application.Platform == RuntimePlatform.Android))
        {
            var node = Core.Config?.GetConfigNode<CrossPromoWaterfallSourceConfigNode>();
            if (node is { emulateTargetStore: true })
            {
                return node.emulatedTargetStore switch
                {
                    EmulatedStore.GooglePlay => AndroidPlatformId,
                    EmulatedStore.AmazonApps => AmazonPlatformId,
                    EmulatedStore.SamsungGalaxy => SamsungPlatformId,
                    _ => throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Could not match store {0}.", node.emulatedTargetStore)),
                };
            }
        }

        if (Engine.App.Application.Platform == RuntimePlatform.IPhonePlayer)
            return IosPlatformId;
        return Engine.App.Application.InstallerName == AmazonAppStoreBundleId ? AmazonPlatformId : AndroidPlatformId;
    }

    /// <summary>The targets this client can open: the base platform, this store when it differs, and the web.</summary>
    public static List<string> GetSupportedClickTargets()
    {
        var targets = new List<string> { Engine.App.Application.Platform == RuntimePlatform.IPhonePlayer ? IosPlatformId : AndroidPlatformId };
        var platform = GetPlatformID();
        if (!targets.Contains(platform))
            targets.Add(platform);
        targets.Add(WebClickTarget);
        return targets;
    }

    /// <summary>The unit's name in queue requests and answers.</summary>
    public static string GetAdUnitTypeString(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => CrossPromoWaterfallSourceConfigNode.EmbeddedUnitName,
        AdUnit.Banner => CrossPromoWaterfallSourceConfigNode.BannerUnitName,
        AdUnit.Interstitial => CrossPromoWaterfallSourceConfigNode.InterstitialUnitName,
        AdUnit.Rewarded => CrossPromoWaterfallSourceConfigNode.RewardedUnitName,
        AdUnit.InteractiveIcon => CrossPromoWaterfallSourceConfigNode.InteractiveIconsUnitName,
        _ => UnknownAdUnitName,
    };

    /// <summary>The answer's first queue for the unit, or null.</summary>
    public static CrossPromoQueue? GetQueueForAdUnit(CrossPromoWaterfallResponse? response, AdUnit adUnit)
    {
        var name = GetAdUnitTypeString(adUnit);
        return response?.queues?.Find(queue => queue != null && queue.adUnit == name);
    }

    /// <summary>The first file of the given format, letters compared without case in the current culture; none when absent.</summary>
    public static QueueAsset? GetFromAssets(IEnumerable<QueueAsset?>? assets, string? format) =>
        assets?.FirstOrDefault(asset => asset != null && CultureInfo.CurrentCulture.CompareInfo.Compare(asset.adUnitFormat, format, CompareOptions.IgnoreCase) == 0);

    /// <summary>The package name of the store this install came from: the installer when known, else the platform's store.</summary>
    public static string GetVendorBundleId()
    {
        if (Engine.App.Application.InstallerName is { Length: > 0 } installer)
            return installer;
        return GetPlatformID() switch
        {
            AmazonPlatformId => AmazonAppStoreBundleId,
            SamsungPlatformId => SamsungGalaxyStoreBundleId,
            IosPlatformId => AppleAppStoreBundleId,
            _ => GooglePlayStoreBundleId,
        };
    }

    public static Asset CreateFromQueueModel(QueueAsset queueAsset)
    {
        ArgumentNullException.ThrowIfNull(queueAsset);
        return new Asset
        {
            RemoteUri = queueAsset.url ?? "",
            AssetInfo = new AssetInfo
            {
                adUnitFormat = queueAsset.adUnitFormat,
                assetId = queueAsset.assetId,
                size = queueAsset.size,
                originalName = queueAsset.originalName,
                isSplitScreen = queueAsset.isSplitScreen,
                isMoreGames = queueAsset.isMoreGames,
            },
        };
    }
}
