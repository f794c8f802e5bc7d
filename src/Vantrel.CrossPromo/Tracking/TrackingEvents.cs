using System.Text;

namespace Vantrel.CrossPromo;

/// <summary>
/// Fills the macros the server put into an ad's tracking addresses and appends the ad's tracking parameters.
/// Macro values and parameters are escaped as URI data, so a value can never add a parameter or break the address.
/// </summary>
public class TrackingEvents : ITrackingEvents
{
    public const string AssetIdParam = "af_ad_id";
    public const string AssetUnitFormatParam = "af_ad";
    public const string OsVersionKey = "{OS_VERSION}";

    private readonly AdData? adData;
    private readonly List<string>? clickUrlsRaw;
    private readonly List<string>? impressionUrlsRaw;
    private readonly Dictionary<string, string?> additionalAssetParams = new(StringComparer.Ordinal);

    public TrackingEvents(AdData adData)
        : this(adData, TrackingMacroSource.Engine)
    {
    }

    public TrackingEvents(string? assetId, string? assetOriginalName)
    {
        MacroSource = TrackingMacroSource.Engine;
        additionalAssetParams[AssetIdParam] = assetId;
        additionalAssetParams[AssetUnitFormatParam] = assetOriginalName;
    }

    internal TrackingEvents(AdData adData, TrackingMacroSource macroSource)
    {
        ArgumentNullException.ThrowIfNull(adData);
        this.adData = adData;
        clickUrlsRaw = adData.clickUrlsRaw;
        impressionUrlsRaw = adData.impressionUrlsRaw;
        MacroSource = macroSource;
        if (adData.CurrentContent?.VideoAsset is { } video)
        {
            additionalAssetParams[AssetIdParam] = video.AssetInfo?.assetId;
            additionalAssetParams[AssetUnitFormatParam] = video.AssetInfo?.originalName;
        }
    }

    public virtual List<string> Clicks => ProcessUrls(clickUrlsRaw);

    public virtual List<string> Impressions => ProcessUrls(impressionUrlsRaw);

    /// <summary>Each parameter as "&amp;key=value", escaped; empty when there are none.</summary>
    public string AdditionalAssetParams
    {
        get
        {
            var text = new StringBuilder();
            foreach (var (key, value) in additionalAssetParams)
                text.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value ?? ""));
            return text.ToString();
        }
    }

    internal TrackingMacroSource MacroSource { get; }

    /// <summary>
    /// The addresses with their macros filled and the parameters appended, empty ones dropped. An address
    /// without a query gets one, its first parameter directly after the "?".
    /// </summary>
    public virtual List<string> ProcessUrls(List<string>? urls)
    {
        var processed = new List<string>();
        if (urls == null)
            return processed;
        var replaceMap = BuildReplaceMap();
        var parameters = AdditionalAssetParams;
        foreach (var url in urls)
        {
            if (string.IsNullOrEmpty(url))
                continue;
            var expanded = ReplaceMacros(url, replaceMap);
            processed.Add(expanded.Contains('?', StringComparison.Ordinal)
                ? expanded + parameters
                : expanded + "?" + (parameters.Length > 0 ? parameters[1..] : ""));
        }
        return processed;
    }

    public virtual void AddParameter(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        additionalAssetParams[key] = value;
    }

    /// <summary>Each macro with its value, absent when it has none; kept in the order they are replaced.</summary>
    protected virtual List<KeyValuePair<string, string?>> BuildReplaceMap() =>
    [
        new("{SOURCE_APP_ID}", MacroSource.StoreApplicationIdentifier()),
        new("{CAMPAIGN_ID}", adData?.campaignId),
        new("{CREATIVE_ID}", adData?.creativeId),
        new("{DEVICE_MODEL}", MacroSource.DeviceModel()),
        new("{REGION}", MacroSource.Region()),
        new("{CREATIVE_NAME}", adData?.creativeName),
    ];

    private static string ReplaceMacros(string url, List<KeyValuePair<string, string?>> replaceMap)
    {
        foreach (var (macro, value) in replaceMap)
            url = url.Replace(macro, string.IsNullOrEmpty(value) ? "" : Uri.EscapeDataString(value), StringComparison.Ordinal);
        return url;
    }
}
