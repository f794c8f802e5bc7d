namespace Platform.Android.CrossPromotion;

/// <summary>The web-view ad units of the cross-promotion classes.</summary>
public enum HouseAdKind
{
    Banner,
    Interstitial,
    Rewarded,
    MoreGames,
}
