
namespace Vantrel.Advertisements.Mediation;

/// <summary>The mediation provider's settings: app key, consent service id, start switches, ad-unit ids, manager tuning and eCPM segments.</summary>
public class LevelPlayConfigNode : ConfigNode
{
    public const string ConfigKey = "LevelPlayConfigNode";

    public List<AdapterUseChoice> appleAdapters = [];
    public List<AdapterUseChoice> androidAdapters = [];
    public string appKey = "invalid";
    public string adMobAppId = "invalid";
    public string segmentName = "istestwithbid";
    public bool enableTestSuite = true;
    public bool enableMediationLogs;
    public string serviceId = "7vbfyR455";
    public bool shouldTrackNetworkState = true;
    public bool automaticRewardedLoading = true;
    public bool startMediationOnInitialization = true;
    public bool interstitialDynamicSegmentation;
    public bool rewardedDynamicSegmentation;
    public AdUnitsConfiguration? adUnitsConfiguration = new();
    public AdUnitManagerConfiguration? adUnitManagerConfiguration = new();

    /// <summary>Kept in descending order of the running platform's threshold.</summary>
    public List<DynamicSegment> dynamicSegments =
    [
        new("HighestValuable", 300, 300),
        new("HigherValuable", 130, 150),
        new("HighValuable", 70, 90),
        new("Valuable", 50, 60),
        new("LowValuable", 30, 30),
        new("LowerValuable", 20, 20),
        new("LowestValuable", 0, 0),
    ];

    public override string Key => ConfigKey;

    /// <summary>
    /// Sorts the segments by the running platform's threshold, highest first (the segment walk reads that column),
    /// checks the ids and answers the base validation.
    /// </summary>
    public override bool Validate()
    {
        var platform = Engine.App.Application.Platform;
        dynamicSegments = [.. (dynamicSegments ?? []).OrderByDescending(s => s.ThresholdFor(platform))];
        adUnitsConfiguration?.Validate();
        return base.Validate();
    }

    /// <summary>The ad-unit ids of the format <typeparamref name="T"/>: trimmed, without empty pieces or repeats; empty when there are none.</summary>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is none of the three mediation formats.</exception>
    public List<string> GetAdUnitIds<T>()
        where T : IAdResult
    {
        if (adUnitsConfiguration is null)
        {
            Log.Error("[LevelPlay] no ad unit configuration");
            adUnitsConfiguration = new AdUnitsConfiguration();
        }

        var type = typeof(T);
        var ids = typeof(IRewardedAdResult).IsAssignableFrom(type) ? adUnitsConfiguration.rewardedIds
            : typeof(IInterstitialAdResult).IsAssignableFrom(type) ? adUnitsConfiguration.interstitialIds
            : typeof(IBannerAdResult).IsAssignableFrom(type) ? adUnitsConfiguration.bannerIds
            : throw new ArgumentException("Invalid type provided " + type.Name, nameof(T));
        return AdUnitsConfiguration.SplitIds(ids);
    }

    /// <summary>The node of the running configuration, or the defaults when there is none.</summary>
    public static LevelPlayConfigNode Current => Core.Config?.GetConfigNode<LevelPlayConfigNode>(ConfigKey) ?? new LevelPlayConfigNode();
}
