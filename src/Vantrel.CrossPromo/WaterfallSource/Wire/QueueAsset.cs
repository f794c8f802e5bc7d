namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>One creative file of a queue item.</summary>
[Serializable]
public class QueueAsset
{
    public string? url;

    /// <summary>The format name, compared exactly.</summary>
    public string? adUnitFormat;

    public string? assetId;
    public string? originalName;

    /// <summary>Text, not a number.</summary>
    public string? size;

    public bool isSplitScreen;
    public bool isMoreGames;
}
