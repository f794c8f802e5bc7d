/*
 * Carries an impression that a caller measured itself in the form AdImpressionTracking reads. The
 * mediation enum is stored as one of three texts, which the tracker compares exactly and turns
 * back into the enum, so both sides must use these constants. Values are stored unchecked; the
 * tracker refuses an invalid revenue.
 */
using Vantrel.Advertisements;
using Vantrel.Attribution;

namespace Vantrel.BusinessLogic;

/// <summary>An impression that a caller reports itself through <see cref="IBusinessLogicService.TrackCustomAdImpression"/>.</summary>
public class CustomAdImpressionInfo : IAdImpressionInfo
{
    public const string LevelPlayMediation = "LevelPlay";
    public const string AppLovinMaxMediation = "AlMAX";
    public const string CustomMediation = "Custom";

    public CustomAdImpressionInfo(AdRevenueMediation mediation, string? placement, double revenue, string? adNetwork, string? adFormat, string? adUnitId)
    {
        // Any value besides the two named ones becomes "Custom", so Mediation is never null here.
        Mediation = mediation switch
        {
            AdRevenueMediation.UnityLevelPlay => LevelPlayMediation,
            AdRevenueMediation.AppLovinMax => AppLovinMaxMediation,
            _ => CustomMediation,
        };
        Placement = placement;
        Revenue = revenue;
        AdNetwork = adNetwork;
        AdFormat = adFormat;
        AdUnitId = adUnitId;
    }

    public string? Mediation { get; }

    public string? AdNetwork { get; }

    public string? AdFormat { get; }

    public string? AdUnitId { get; }

    public string? Placement { get; }

    public double Revenue { get; }
}
