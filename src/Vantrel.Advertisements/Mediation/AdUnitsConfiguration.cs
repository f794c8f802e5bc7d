namespace Vantrel.Advertisements.Mediation;

/// <summary>The mediation ad-unit ids of the three formats, each a comma-separated list.</summary>
[Serializable]
public class AdUnitsConfiguration
{
    public string? interstitialIds;
    public string? rewardedIds;
    public string? bannerIds;

    /// <summary>False, after an error line, when no format has any id.</summary>
    public bool Validate()
    {
        if (!string.IsNullOrEmpty(interstitialIds) || !string.IsNullOrEmpty(rewardedIds) || !string.IsNullOrEmpty(bannerIds))
            return true;
        Log.Error("[LevelPlay] no identifiers are set, ads will not work! Please use Kestrom IDs Importer to fetch updated identifiers. If this error persist, please contact ids team.");
        return false;
    }

    /// <summary>The ids of a comma-separated list: trimmed, without empty pieces and without repeats, in their order.</summary>
    public static List<string> SplitIds(string? ids) =>
        string.IsNullOrEmpty(ids)
            ? []
            : ids.Split(',').Select(id => id.Trim()).Where(id => id.Length > 0).Distinct(StringComparer.Ordinal).ToList();
}
