/*
 * Reads the module table and packs module versions into three short pairs for the attribution SDK.
 * The lookup is synchronous, so GetAdditionalDataAsync only wraps the finished list in a completed
 * task. An exception is logged and not passed on, so the caller gets the pairs built before it.
 */
using Vantrel.Attribution;

namespace Vantrel.BusinessLogic;

/// <summary>Tells the attribution SDK which versions of the ad, attribution and cross-promotion modules this build carries.</summary>
public class BusinessLogicAttributionAdditionalDataSource : IAttributionAdditionalDataSource
{
    public bool Enabled => true;

    /// <summary>The pairs "ads", "af" and "cp" from the module table; those built before an error when one occurs.</summary>
    public static List<(string Key, string Value)> GetAdditionalData()
    {
        var pairs = new List<(string Key, string Value)>();
        try
        {
            var hasIronSource = CoreModuleInfo.HasKey("ironsource");
            // ironsource wins when both modules are present: its version 8.1.0 gives "8.1.0 IS",
            // while applovin_max 12.0.0 alone gives "12.0.0 AL".
            var adsVersion = VersionOf("ironsource") ?? VersionOf("applovin_max") ?? "";
            pairs.Add(("ads", adsVersion + " " + (hasIronSource ? "IS" : "AL")));
            pairs.Add(("af", VersionOf("appsflyer_sdk") ?? ""));
            // orsek_selector is checked first. With it and cross-promotion version 2.3.0 the value
            // is "2.3.0 qj"; with neither selector nor cross-promotion it is "- -".
            var selector = CoreModuleInfo.HasKey("orsek_selector") ? "qj" : CoreModuleInfo.HasKey("advertisements_pattern_selector") ? "pt" : "-";
            var crossPromotion = VersionOf("brantholm_cross_promotion") is { } version ? version + " " + selector : "- " + selector;
            pairs.Add(("cp", crossPromotion));
            Log.InfoFormat("{0} :: {1} :: cp :: {2}", nameof(BusinessLogicAttributionAdditionalDataSource), nameof(GetAdditionalDataAsync), crossPromotion);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} :: {1} :: Error while sending AppsFlyer Additional Metadata.\n{2}\n{3}",
                [nameof(BusinessLogicAttributionAdditionalDataSource), nameof(GetAdditionalDataAsync), e.Message, e.StackTrace]);
        }

        return pairs;
    }

    public void Initialize()
    {
    }

    public Task<List<(string Key, string Value)>> GetAdditionalDataAsync() => Task.FromResult(GetAdditionalData());

    /// <summary>
    /// Null for a missing module lets the callers chain alternatives with the ?? operator.
    /// </summary>
    private static string? VersionOf(string moduleId) =>
        CoreModuleInfo.Modules.TryGetValue(moduleId, out var module) ? module.Version.ToString() : null;
}
