/*
 * Holds the settings that ApplicationMetadataService reads: general legal addresses and
 * per-language entries, stored beside the attribution endpoint and store id. UpgradeVersion moves
 * a node that still carries an outdated endpoint to the current one.
 */
namespace Vantrel;

/// <summary>The "core_applicationMetadata" node: legal addresses and store identifiers.</summary>
public class ApplicationMetadataConfigNode : ConfigNode, IVersionedConfigNode
{
    public const string ConfigKey = "core_applicationMetadata";
    public const string DefaultFileName = "Application Metadata Config Node";
    public const string AttributionReportEndpoint = "https://attribution.islandresort.example/report";

    private static readonly string[] LegacyAttributionReportEndpoints =
    [
        "https://installs.islandresort.example/report",
        "https://installs.islandresort.example/v1/report",
    ];

    public int companyIndex;
    public bool useCustomUrls;
    public string termsOfServiceUrl = "";
    public string privacyPolicyUrl = "";
    public List<LocalizedPrivacyPolicyUrls> localizedUrls = [];
    public string advertisingAttributionReportEndpoint = AttributionReportEndpoint;
    public string appStoreId = "";

    public override string Key => ConfigKey;

    public bool UpgradeVersion()
    {
        // Only an exact match with a listed old endpoint is replaced, so a custom endpoint
        // survives. After a replacement a second call returns false, because the current endpoint
        // is not in the list.
        if (Array.IndexOf(LegacyAttributionReportEndpoints, advertisingAttributionReportEndpoint) < 0)
            return false;
        advertisingAttributionReportEndpoint = AttributionReportEndpoint;
        return true;
    }
}
