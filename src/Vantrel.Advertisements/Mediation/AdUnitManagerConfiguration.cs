namespace Vantrel.Advertisements.Mediation;

/// <summary>The tuning of the per-format ad-unit managers: reloads, the load strategy, the bid-floor ladder and the presumed revenue.</summary>
[Serializable]
public class AdUnitManagerConfiguration
{
    public bool reloadAdsDespiteReady;
    public bool reloadAdsOnClose = true;
    public bool reloadAdsOnFailed;
    public AdLoadStrategy loadStrategy = AdLoadStrategy.ReadyWhenFirst;
    public uint increaseBidFloorByPercentRewarded = 20;
    public uint increaseBidFloorByPercentInterstitial = 15;
    public uint numberOfRetriesInterstitial = 1;
    public uint numberOfRetriesRewarded = 1;

    /// <summary>Revenue given to an ad that loads without a positive one; the single-precision 0.001, widened.</summary>
    public double fixedRevenue = 0.001f;

    public bool verboseAdUnitLogs;
}
