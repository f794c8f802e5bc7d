namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The queue source's settings: which server it asks, for which units, and the banner's host page.</summary>
public class CrossPromoWaterfallSourceConfigNode : ConfigNode
{
    public const string ConfigKey = "CrossPromoWaterfallSourceConfigNode";
    public const string ConfigNodeKey = ConfigKey;

    public const string ProductionServerUrl = "https://crosspromo.publisher.example";
    public const string DefaultBannerHtmlContainer = "https://templates.publisher.example/templates/banner-container.html";

    public const string QueueApiRoute = "/api/runtime/queue";
    public const string MoreGamesApiRoute = "/api/runtime/MoreGamesQueue";
    public const string SkAdNSignatureApiRoute = "api/get-skad-signature";
    public const string WhitelistsApiRoute = "api/Whitelists/{productId}";

    public const string BannerUnitName = "banner";
    public const string EmbeddedUnitName = "embedded";
    public const string RewardedUnitName = "rewarded";
    public const string InterstitialUnitName = "interstitial";
    public const string InteractiveIconsUnitName = "interactiveIcons";

    public bool useProductionServer = true;

    /// <summary>The server asked when the production server is not.</summary>
    public string? customServerUrl;

    public bool queryForBanners = true;
    public bool queryForEmbeddedSquare = true;
    public bool queryForInterstitials = true;
    public bool queryForRewarded = true;
    public bool queryForMoreGames;
    public bool queryForInteractiveIcons = true;

    /// <summary>Held for the settings editor; nothing reads it at run time.</summary>
    public bool useDifferentAppIdInEditor;

    /// <summary>Held for the settings editor; nothing reads it at run time.</summary>
    public string? applicationIdentifier;

    /// <summary>Held for the settings editor; nothing reads it at run time.</summary>
    public string editorIdfa = "11122233-0000-0000-0000-000000000000";

    /// <summary>Host page of banner and interactive-icon contents.</summary>
    public string bannerHtmlContainer = DefaultBannerHtmlContainer;

    /// <summary>In development runs, take the platform from <see cref="emulatedTargetStore"/>.</summary>
    public bool emulateTargetStore;

    public EmulatedStore emulatedTargetStore = EmulatedStore.GooglePlay;

    public override string Key => ConfigKey;

    /// <summary>The server address; the production one unless a custom one is chosen and given.</summary>
    public string ServiceUrl
    {
        get
        {
            if (useProductionServer)
                return ProductionServerUrl;
            if (!string.IsNullOrEmpty(customServerUrl))
                return customServerUrl;
            Log.Warning("Custom server url is empty. Will use production server url instead.");
            return ProductionServerUrl;
        }
    }

    public string MoreGamesServiceUrl => ServiceUrl;

    /// <summary>
    /// Keeps the server when it is https or on this machine; otherwise logs an error and takes the server of
    /// <paramref name="shipped"/> (the production one when that is refused too). The queries carry the
    /// advertising identifier, so a patched address may not send them in clear to another host.
    /// </summary>
    public CrossPromoWaterfallSourceConfigNode HoldServerToRule(CrossPromoWaterfallSourceConfigNode? shipped) => HoldServerToRuleWithShippedFrom(() => shipped);

    /// <summary>The same, reading the shipped section only when the server is refused.</summary>
    internal CrossPromoWaterfallSourceConfigNode HoldServerToRuleWithShippedFrom(Func<CrossPromoWaterfallSourceConfigNode?> readShipped)
    {
        if (HasAllowedServer(useProductionServer, customServerUrl))
            return this;
        var refused = customServerUrl;
        var shipped = readShipped();
        var fallback = shipped is not null && HasAllowedServer(shipped.useProductionServer, shipped.customServerUrl) ? shipped : null;
        useProductionServer = fallback?.useProductionServer ?? true;
        customServerUrl = fallback?.customServerUrl;
        Log.ErrorFormat(
            "[CPWaterfallSource] The queue server {0} is refused: it must be an https address or one on the loopback interface. Asking the shipped server {1} instead.",
            LogExcerpt.Of(refused), ServiceUrl);
        return this;
    }

    private static bool HasAllowedServer(bool production, string? custom) =>
        production || string.IsNullOrEmpty(custom)
        || (Uri.TryCreate(custom, UriKind.Absolute, out var address) && ServerAddressRule.IsHttpsOrLoopback(address));

    /// <summary>The wire names of the units asked for, in the server's order.</summary>
    public List<string> GetSupportedAdUnits()
    {
        var units = new List<string>();
        if (queryForBanners)
            units.Add(BannerUnitName);
        if (queryForEmbeddedSquare)
            units.Add(EmbeddedUnitName);
        if (queryForRewarded)
            units.Add(RewardedUnitName);
        if (queryForInterstitials)
            units.Add(InterstitialUnitName);
        if (queryForInteractiveIcons)
            units.Add(InteractiveIconsUnitName);
        return units;
    }
}
