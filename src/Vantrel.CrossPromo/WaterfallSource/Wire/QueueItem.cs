namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>One promoted app of a queue answer.</summary>
[Serializable]
public class QueueItem
{
    public string? productName;

    /// <summary>Log lines only.</summary>
    public string? productId;

    public List<QueueAsset>? assets;
    public CrossPromoClickTarget clickTargets = new();
    public CrossPromoAnalytics? analytics;
    public string? creativeId;
    public string? creativeName;
    public string? deeplink;

    /// <summary>Not read.</summary>
    public string? clickTarget;
}
