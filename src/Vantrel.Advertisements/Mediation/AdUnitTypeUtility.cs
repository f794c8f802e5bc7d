namespace Vantrel.Advertisements.Mediation;

public static class AdUnitTypeUtility
{
    /// <summary>"Banner", "Interstitial", "Rewarded" for the three formats; another type's attribute name or its own name.</summary>
    public static string GetAdUnitName(Type resultType) => AdvertisementsExtensions.GetAdUnitName(resultType);
}
