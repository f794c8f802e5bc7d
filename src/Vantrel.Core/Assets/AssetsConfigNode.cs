namespace Vantrel.Assets;

/// <summary>The "CoreAssets" node: the asset server, the configured resources and the cache's timings.</summary>
public class AssetsConfigNode : ConfigNode
{
    public const string ConfigKey = "CoreAssets";
    public const string DefaultFileName = "Assets Config Node";

    public const long DefaultMaximumDownloadBytes = 4L * 1024 * 1024;

    /// <summary>Download timeout in milliseconds, handed to every file download.</summary>
    public int timeout = 60000;

    /// <summary>Bytes one downloaded file may have (creatives are far smaller); a download that passes it is stopped, deleted and logged.</summary>
    public long maximumDownloadBytes = DefaultMaximumDownloadBytes;

    /// <summary>Days without access after which a temporary file is deleted at start-up.</summary>
    public int temporaryResourcesRetention = 7;

    public AssetsServerConfig serverConfig = new();

    public List<AssetsResource> resources = [];

    public override string Key => ConfigKey;
}
