namespace Vantrel.CrossPromo;

/// <summary>The cross-promotion ad units; the member names appear in log lines and persistence keys.</summary>
public enum AdUnit
{
    EmbeddedSquare = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
    MoreGames = 4,
    InteractiveIcon = 5,
}
