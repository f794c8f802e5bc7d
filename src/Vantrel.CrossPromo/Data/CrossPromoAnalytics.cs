namespace Vantrel.CrossPromo;

/// <summary>The server's tracking addresses of one queue item; a list the server leaves out stays null.</summary>
[Serializable]
public class CrossPromoAnalytics
{
    public List<CrossPromoAnalyticsItem>? onClick;
    public List<CrossPromoAnalyticsItem>? onImpression;
}
