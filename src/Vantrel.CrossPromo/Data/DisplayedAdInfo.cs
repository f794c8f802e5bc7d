/*
 * Bridges a queued AdData to the code that handles the ad once it is shown. FromAdData copies the
 * ad's fields into a snapshot and also keeps the AdData itself, so a later RotateContent changes
 * what AdData reports but not the addresses and split or more-games flags already copied. Clicks
 * and Impressions then read from the tracking events when there are any, else from the copied
 * lists. ToString renders the fields as text through two small append helpers.
 */
using System.Globalization;
using System.Text;

namespace Vantrel.CrossPromo;

/// <summary>
/// Describes one shown ad. A value: every holder and every hand-over through <see cref="IAdInfo"/> is its own copy,
/// so the flags set through one copy stay in it; the lists, the tracking events and the ad are shared.
/// </summary>
public record struct DisplayedAdInfo : IAdInfo
{
    public string? placementIdentifier;
    public string? creationId;
    public string? promotedAppId;
    public string? promotedAppName;
    public List<string>? clickTrackingUrls;
    public List<string>? impressionTrackingUrls;
    private ITrackingEvents? trackingEvents;
    public string? promotedMediaType;
    public string? appStoreProductPageId;
    public string? alternativeClickUrl;
    public string? bundleId;
    public string? vendorBundleId;
    public string? appStoreId;
    public bool useDefaultPage;
    public string? storeUrl;
    public string? webUrl;
    public string? utmSource;
    public bool alreadyClicked;
    public bool alreadyImpressed;
    /// <summary>
    /// Made once per FromAdData call; struct copies hold the same reference, so an app id added
    /// through one copy shows in the others, unlike the bool flags. The record's generated equality
    /// compares it by reference, so two FromAdData calls on one ad give unequal values.
    /// </summary>
    public HashSet<string>? alreadyClickedSplit;
    public string? additionalAssetParams;
    public string? schemaUri;
    public bool isInstalled;
    public bool isSplitAd;
    public bool isMoreGames;
    private AdData? adData;

    /// <summary>
    /// Starts as the ad's own link; replacing it here leaves AdData unchanged.
    /// </summary>
    public string? DirectClickLink { get; set; }

    public string? Deeplink { get; set; }

    /// <summary>
    /// The live queue ad, not a snapshot: its CurrentContent follows ContentIndex and may differ
    /// from the variant this description was built from.
    /// </summary>
    public readonly AdData? AdData => adData;

    /// <summary>
    /// The copied list is the fallback when there are no tracking events, as in a default value,
    /// where it is null too.
    /// </summary>
    public readonly List<string>? Clicks => trackingEvents != null ? trackingEvents.Clicks : clickTrackingUrls;

    public readonly List<string>? Impressions => trackingEvents != null ? trackingEvents.Impressions : impressionTrackingUrls;

    public readonly ITrackingEvents? TrackingEvents => trackingEvents;

    /// <summary>
    /// The readonly getter lets callers holding a readonly reference read the flag without a
    /// defensive copy of this large struct.
    /// </summary>
    public bool IsInstalled
    {
        readonly get => isInstalled;
        set => isInstalled = value;
    }

    public bool AlreadyClicked
    {
        readonly get => alreadyClicked;
        set => alreadyClicked = value;
    }

    public bool AlreadyImpressed
    {
        readonly get => alreadyImpressed;
        set => alreadyImpressed = value;
    }

    public string? SchemaUri
    {
        readonly get => schemaUri;
        set => schemaUri = value;
    }

    public readonly HashSet<string>? AlreadyClickedSplit => alreadyClickedSplit;

    public readonly string? WebUrl => webUrl;

    public readonly string? StoreUrl => storeUrl;

    public readonly string? AppStoreId => appStoreId;

    public readonly string? PlacementIdentifier => placementIdentifier;

    public readonly string? PromotedAppId => promotedAppId;

    public readonly string? BundleId => bundleId;

    public readonly string? VendorBundleId => vendorBundleId;

    public readonly string? UtmSource => utmSource;

    public readonly string? AppStoreProductPageId => appStoreProductPageId;

    /// <summary>The description of <paramref name="adData"/> shown at <paramref name="placement"/>, with fresh flags.</summary>
    public static DisplayedAdInfo FromAdData(AdData adData, string? placement)
    {
        ArgumentNullException.ThrowIfNull(adData);
        // ClickUrls and ImpressionUrls are computed here for the current variant. With asset id 7
        // and original name clip, each address gains "&af_ad_id=7&af_ad=clip"; without asset info
        // the ad's raw list itself is shared, so changing it would change the ad. Flags not listed
        // start false, and schemaUri stays null until set.
        return new DisplayedAdInfo
        {
            placementIdentifier = placement,
            promotedAppId = adData.internalIdentifier,
            promotedAppName = adData.name,
            impressionTrackingUrls = adData.ImpressionUrls,
            clickTrackingUrls = adData.ClickUrls,
            creationId = adData.creationId,
            promotedMediaType = adData.mediaType,
            appStoreProductPageId = adData.appStoreProductPageId,
            alternativeClickUrl = adData.alternativeClickUrl,
            bundleId = adData.bundleId,
            useDefaultPage = adData.useDefaultPage,
            storeUrl = adData.storeUrl,
            webUrl = adData.webUrl,
            utmSource = adData.utmSource,
            appStoreId = adData.appStoreId,
            vendorBundleId = adData.vendorBundleId,
            alreadyClickedSplit = new HashSet<string>(StringComparer.Ordinal),
            trackingEvents = PlatformTrackingEvents.Create(adData),
            isSplitAd = adData.IsSplit,
            isMoreGames = adData.IsMoreGames,
            adData = adData,
            DirectClickLink = adData.directClickLink,
            Deeplink = adData.deeplink,
        };
    }

    /// <summary>Every public field as "name: value, "; text lists as "name [ a, b], ".</summary>
    public override readonly string ToString()
    {
        // Fields are named by hand, so a new field must be added here to appear. The tracking
        // events, the ad, DirectClickLink and Deeplink are not printed.
        var text = new StringBuilder();
        Append(text, nameof(placementIdentifier), placementIdentifier);
        Append(text, nameof(creationId), creationId);
        Append(text, nameof(promotedAppId), promotedAppId);
        Append(text, nameof(promotedAppName), promotedAppName);
        AppendList(text, nameof(clickTrackingUrls), clickTrackingUrls);
        AppendList(text, nameof(impressionTrackingUrls), impressionTrackingUrls);
        Append(text, nameof(promotedMediaType), promotedMediaType);
        Append(text, nameof(appStoreProductPageId), appStoreProductPageId);
        Append(text, nameof(alternativeClickUrl), alternativeClickUrl);
        Append(text, nameof(bundleId), bundleId);
        Append(text, nameof(vendorBundleId), vendorBundleId);
        Append(text, nameof(appStoreId), appStoreId);
        Append(text, nameof(useDefaultPage), useDefaultPage);
        Append(text, nameof(storeUrl), storeUrl);
        Append(text, nameof(webUrl), webUrl);
        Append(text, nameof(utmSource), utmSource);
        Append(text, nameof(alreadyClicked), alreadyClicked);
        Append(text, nameof(alreadyImpressed), alreadyImpressed);
        AppendList(text, nameof(alreadyClickedSplit), alreadyClickedSplit);
        Append(text, nameof(additionalAssetParams), additionalAssetParams);
        Append(text, nameof(schemaUri), schemaUri);
        Append(text, nameof(isInstalled), isInstalled);
        Append(text, nameof(isSplitAd), isSplitAd);
        Append(text, nameof(isMoreGames), isMoreGames);
        return text.ToString();
    }

    /// <summary>
    /// Null prints as "(null)" while an empty string prints nothing after the colon, so the two can
    /// be told apart.
    /// </summary>
    private static void Append(StringBuilder text, string name, object? value) =>
        text.Append(CultureInfo.CurrentCulture, $"{name}: {value ?? "(null)"}, ");

    private static void AppendList(StringBuilder text, string name, IEnumerable<string>? values)
    {
        // A null list takes the single-value form, "name: (null), ", whereas an empty one gives
        // "name [ ], ".
        if (values == null)
        {
            Append(text, name, null);
            return;
        }
        text.Append(name).Append(" [ ").AppendJoin(", ", values).Append("], ");
    }
}
