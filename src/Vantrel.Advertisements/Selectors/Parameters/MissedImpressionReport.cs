/*
 * Carries one missed mediation impression from its selection to the analytics event.
 * PatternSelector creates it when a mediation candidate is replaced, refreshes the offline flag
 * and the reason after the selection, and passes it on once a cross-promotion show has succeeded.
 * ToDictionary then flattens it into event parameters.
 */
using System.Globalization;

namespace Vantrel.Advertisements.Selectors.PatternSelector;

/// <summary>One selection in which the mediation provider was chosen but another provider filled the unit.</summary>
public class MissedImpressionReport
{
    public readonly float realtimeSinceStartup;
    /// <summary>
    /// Type of the mediation candidate that was passed over, not of the provider that filled.
    /// </summary>
    public readonly Type providerType;
    public readonly string adUnitName;
    public readonly string placement;
    public bool wasOfflineFillCp;

    private SelectionReason crossPromoSelectionReason;

    public MissedImpressionReport(float realtimeSinceStartup, string placement, Type providerType, string adUnitName, SelectionReason crossPromoSelectionReason)
    {
        this.realtimeSinceStartup = realtimeSinceStartup;
        this.placement = placement;
        this.providerType = providerType;
        this.adUnitName = adUnitName;
        this.crossPromoSelectionReason = crossPromoSelectionReason;
    }

    public SelectionReason CrossPromoSelectionReason
    {
        get => crossPromoSelectionReason;
        set => crossPromoSelectionReason = value;
    }

    /// <summary>The analytics parameters, in their order.</summary>
    public Dictionary<string, object?> ToDictionary()
    {
        // Turns the result type's name into a unit name: IRewardedAdResult loses AdResult, then
        // the leading I, and becomes Rewarded.
        var unit = adUnitName.Replace("AdResult", "", StringComparison.Ordinal);
        if (unit.StartsWith('I'))
            unit = unit[1..];
        return new Dictionary<string, object?>
        {
            ["providerType"] = providerType.Name,
            ["adPlacement"] = placement,
            ["adUnitName"] = unit,
            ["timeSinceStartup"] = realtimeSinceStartup.ToString(CultureInfo.InvariantCulture),
            ["reason"] = crossPromoSelectionReason.ToString(),
            ["wasOfflineFillCp"] = wasOfflineFillCp ? "True" : "False",
        };
    }
}
