namespace Vantrel.CrossPromo;

/// <summary>The data of a tap on one game of the more-games page.</summary>
[Serializable]
public class MoreGamesClickCallbackData
{
    /// <summary>Not read.</summary>
    public string? type;

    /// <summary>The bundle id of the tapped game.</summary>
    public string? platformId;
}
