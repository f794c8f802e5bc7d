namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The server's answer to a more-games request: the page and, per bundle id, its store targets and tracking.</summary>
[Serializable]
public class MoreGamesResponse
{
    public string? htmlUrl;
    public Dictionary<string, CrossPromoClickTarget>? clickTargets;
    public Dictionary<string, CrossPromoAnalytics>? analytics;
}
