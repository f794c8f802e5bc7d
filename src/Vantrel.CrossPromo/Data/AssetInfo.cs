namespace Vantrel.CrossPromo;

/// <summary>The server's description of one creative file.</summary>
[Serializable]
public class AssetInfo
{
    /// <summary>The server's format name, such as "hdBannerFormat".</summary>
    public string? adUnitFormat;
    public string? assetId;
    public string? originalName;

    /// <summary>Text as the server sends it, not a number.</summary>
    public string? size;

    /// <summary>The file is the HTML part of a split-screen ad.</summary>
    public bool isSplitScreen;

    /// <summary>The file is the HTML part of a more-games page.</summary>
    public bool isMoreGames;
}
