namespace Vantrel.CrossPromo;

/// <summary>The data of the more-games page's report of the games seen.</summary>
[Serializable]
public class MoreGamesImpressionCallbackData
{
    /// <summary>Not read.</summary>
    public string? type;

    /// <summary>The bundle ids of the games seen.</summary>
    public List<string>? platformIds;
}
