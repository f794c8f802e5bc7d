namespace Vantrel.Assets;

public sealed class AssetsResourceVariant
{
    /// <summary>Empty for the default variant.</summary>
    public string identifier = "";

    /// <summary>Name of an asset package that may already be loaded in memory.</summary>
    public string resourceName = "";

    /// <summary>Minimum cached version that counts as up to date.</summary>
    public uint requiredVersion = 1;

    public string serverRelativePath = "";

    /// <summary>Used instead of the node's server when its URL is not empty.</summary>
    public AssetsServerConfig customServerConfig = new();

    /// <summary>Path of a copy inside the application package.</summary>
    public string streamingAssetsPath = "";

    public uint versionInStreamingAssets = 1;

    /// <summary>The request currently downloading this variant.</summary>
    public AssetRequest? DownloadRequest { get; set; }
}
