namespace Vantrel.CrossPromo;

/// <summary>One tracking address of a queue item.</summary>
[Serializable]
public class CrossPromoAnalyticsItem
{
    public string? uri;

    /// <summary>Not read.</summary>
    public string? method;

    /// <summary>The address is opened for the player (a direct click link) instead of fired in the background.</summary>
    public bool openInForeground;
}
