/*
 * Checks the ad wrappers that WrapperCreator returns for the three formats: their load flags,
 * their events and the player segment a load sets. Started builds a host with the scripted network
 * and starts the SDK, and Wrapper then creates an ad for an id in that script. Tests call Load,
 * settle the host past the scripted delay and read the flags or the simulated device. Wrappers
 * must be created after the host, since their calls end up in its simulated SDK.
 */
using Platform.Vendors.Mediation;
using Vantrel.Advertisements.Mediation;
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Mediation;

public sealed class WrapperTests
{
    /// <summary>
    /// The number in an id is its eCPM, the revenue of one impression times 1000: e60 earns 0.06.
    /// The unit "none" loads without a revenue, and "empty" answers with no fill. Only "u" has a
    /// delay, which leaves time to act while it is loading.
    /// </summary>
    private const string Network = """
        {
          "start": { "delaySeconds": 0 },
          "adUnits": {
            "u": { "loadDelaySeconds": 0.5, "revenue": 0.01 },
            "none": { "loadDelaySeconds": 0 },
            "e5": { "loadDelaySeconds": 0, "revenue": 0.005 },
            "e60": { "loadDelaySeconds": 0, "revenue": 0.06 },
            "e90": { "loadDelaySeconds": 0, "revenue": 0.09 },
            "e100": { "loadDelaySeconds": 0, "revenue": 0.1 },
            "e300": { "loadDelaySeconds": 0, "revenue": 0.3 },
            "e300x": { "loadDelaySeconds": 0, "revenue": 0.30001 },
            "empty": { "loadDelaySeconds": 0, "fill": ["no-fill"] }
          }
        }
        """;

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("banner")]
    public void Flags_follow_load_success_and_failure_and_a_second_load_while_loading_is_ignored(string format)
    {
        using var host = Started();
        var ad = Wrapper(format, "u");
        var failures = 0;
        ad.OnAdLoadFailed += _ => failures++;

        ad.Load();
        ad.Load();
        Assert.True(ad.IsLoading);
        host.Settle(0.6);

        // Zero failures matters here: the refused second load must not raise OnAdLoadFailed or
        // disturb the first one, which still ends as loaded.
        Assert.Equal((false, false, true, 0), (ad.IsLoading, ad.IsFailed, ad.WasLoaded, failures));
        // The SDK refused the second load as "already called"; the wrapper only logged it.
        Assert.Contains(host.Device.Mediation.Recorder.ReadAll(), r => ((string?)r["message"])?.Contains("already called", StringComparison.Ordinal) == true);
        Assert.True(host.Logged("Ad was already loading"));
        var failing = Wrapper(format, "empty");
        failing.OnAdLoadFailed += _ => failures++;
        failing.Load();
        host.Settle();
        // The counter is shared by both wrappers. It was 0 before this load, so the 1 belongs to
        // the no-fill answer.
        Assert.Equal((false, true, false, 1), (failing.IsLoading, failing.IsFailed, failing.WasLoaded, failures));
    }

    [Fact]
    public void A_banner_counts_as_ready_before_it_ever_loaded_and_is_marked_loaded_by_the_question()
    {
        using var host = Started();
        var banner = Wrapper("banner", "never-loaded");

        Assert.False(banner.WasLoaded);
        // Reading IsReady has a side effect on a banner: it sets WasLoaded, so the order of these
        // three checks is part of the test.
        Assert.True(banner.IsReady);
        Assert.True(banner.WasLoaded);
    }

    /// <summary>
    /// Rows with a segment cover its ranges; for example 0.3 is an eCPM of 300 and still
    /// HighestValuable, while 0.30001 gives 300.01 and no segment. The other null rows have
    /// segmentation off for their format, or are a rewarded ad without revenue, where an
    /// interstitial would get LowestValuable.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "none", true, false, "LowestValuable")]
    [InlineData("interstitial", "e5", true, false, "LowerValuable")]
    [InlineData("interstitial", "e60", true, false, "Valuable")]
    [InlineData("interstitial", "e90", true, false, "HighValuable")]
    [InlineData("rewarded", "e100", false, true, "HigherValuable")]
    [InlineData("rewarded", "e300", false, true, "HighestValuable")]
    [InlineData("rewarded", "e300x", true, true, null)]
    [InlineData("rewarded", "e60", true, false, null)]
    [InlineData("rewarded", "none", true, true, null)]
    [InlineData("interstitial", "e60", false, true, null)]
    public void A_load_puts_the_player_into_the_segment_of_its_ecpm_when_segmentation_is_on_for_the_format(
        string format, string id, bool interstitialSegmentation, bool rewardedSegmentation, string? segment)
    {
        using var host = Started($$"""{ "interstitialDynamicSegmentation": {{Json(interstitialSegmentation)}}, "rewardedDynamicSegmentation": {{Json(rewardedSegmentation)}} }""");
        var ad = Wrapper(format, id);

        ad.Load();
        host.Settle();

        // Without this check a null segment could also come from a load that failed.
        Assert.True(ad.WasLoaded);
        Assert.Equal(segment, host.Device.Mediation.Segment);
    }

    [Fact]
    public void A_rewarded_ad_rewards_once_per_sdk_reward_and_a_destroyed_wrapper_reports_nothing_more()
    {
        using var host = Started();
        var ui = new TestSupport.UiDriver(host.Engine);
        var ad = (RewardedWrapper)Wrapper("rewarded", "u");
        var events = new List<string>();
        ad.OnAdRewarded += (_, reward) => events.Add("rewarded " + reward.Amount);
        ad.OnAdClosed += _ => events.Add("closed");
        ad.OnAdLoaded += _ => events.Add("loaded");
        ad.Load();
        host.Settle(0.6);
        ad.Show("default");
        // The unit sets no countdown of its own, so this wait must outlast the network's default
        // for the reward to arrive before the close.
        host.Settle(6);
        ui.Click(MediationAdView.CloseButtonName);

        ad.Load();
        // The second load needs 0.5 seconds and is destroyed at once. The wait of 0.6 would bring
        // its "loaded" event, so a single "loaded" in the list proves that the wrapper went
        // silent.
        ad.DestroyAd();
        host.Settle(0.6);

        Assert.Equal(["loaded", "rewarded 10", "closed"], events);
        Assert.Contains("Dispose", host.Journal());
    }

    /// <summary>
    /// The caller owns the returned host and disposes it with using. A null config leaves the
    /// choice of configuration to MediationHost.
    /// </summary>
    private static MediationHost Started(string? config = null)
    {
        var host = new MediationHost(Network, config);
        host.StartSdk();
        return host;
    }

    /// <summary>
    /// Any text but the first two gives a banner, so a format must be spelled exactly as here.
    /// </summary>
    private static ILevelPlayAd Wrapper(string format, string id) => format switch
    {
        "interstitial" => WrapperCreator.GetWrapper<IInterstitialAdResult>(id, null),
        "rewarded" => WrapperCreator.GetWrapper<IRewardedAdResult>(id, null),
        _ => WrapperCreator.GetWrapper<IBannerAdResult>(id, null),
    };

    /// <summary>
    /// Boolean's own text form is "True" or "False", which JSON does not accept.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";
}
