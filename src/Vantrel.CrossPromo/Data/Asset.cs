namespace Vantrel.CrossPromo;

/// <summary>One creative file of an ad; shared by every holder, so a finished download is seen by all of them.</summary>
public class Asset
{
    /// <summary>Path of the downloaded file; empty until its download succeeded.</summary>
    public string LocalUri { get; set; } = "";

    /// <summary>The file's download address from the server.</summary>
    public string RemoteUri { get; set; } = "";

    public AssetInfo? AssetInfo { get; set; }
}
