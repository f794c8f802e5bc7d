/*
 * Tests AdUnitManager, which loads several ad units for one format, raises or lowers bid floors
 * and shows the best ready ad. A RecordingProvider notes the states and outcomes the manager
 * reports, and the host's journal notes the SDK calls. Started must come before the manager is
 * used, since it brings up the SDK; Rewarded then builds manager and provider as a pair with the
 * default configuration. The load delays in Network decide which ads have settled at each
 * assertion.
 */
using Vantrel.Advertisements.Mediation;
using Vantrel.Advertisements.Tests.Support;
using Vantrel.Firebase;

namespace Vantrel.Advertisements.Tests.Mediation;

public sealed class ManagerTests
{
    /// <summary>
    /// Revenue is per impression and floors are in eCPM, a thousand times that: 0.01 is an eCPM of
    /// 10 and 0.02 one of 20. Units with "no-fill" fail after their delay.
    /// </summary>
    private const string Network = """
        {
          "start": { "delaySeconds": 0 },
          "adUnits": {
            "low": { "loadDelaySeconds": 0.2, "revenue": 0.01 },
            "high": { "loadDelaySeconds": 0.2, "revenue": 0.02 },
            "twin-a": { "loadDelaySeconds": 0.2, "revenue": 0.005 },
            "twin-b": { "loadDelaySeconds": 0.2, "revenue": 0.005 },
            "free": { "loadDelaySeconds": 0.2, "revenue": 0 },
            "never": { "loadDelaySeconds": 0.2, "fill": ["no-fill"] },
            "slow": { "loadDelaySeconds": 1.0, "revenue": 0.03 },
            "late-never": { "loadDelaySeconds": 1.0, "fill": ["no-fill"] }
          }
        }
        """;

    [Fact]
    public void The_lowest_ready_ad_is_reloaded_above_the_best_ecpm_retried_then_lowered_step_by_step_until_it_fills()
    {
        using var host = Started();
        var (manager, provider) = Rewarded(host, "low", "high");

        manager.LoadAll();
        // The first load and the five reloads take 0.2 s each, so three seconds lets the whole
        // ladder run out.
        host.Settle(3);

        // p = 20 and one retry: 24 twice, then 80 %, 60 %, 40 % of the best eCPM of 20; "low" (eCPM 10) fills at 8.
        Assert.Equal(["create low floor=24", "create low floor=24", "create low floor=16", "create low floor=12", "create low floor=8"], host.Journal("create").Where(c => c.Contains("floor", StringComparison.Ordinal)));
        Assert.Equal(2, manager.ReadyCount);
        // The floor that finally filled stays recorded for the ad: 12 is still above its eCPM of
        // 10, while 8 is below it.
        Assert.Equal(8, manager.BidFloorOf(manager.Ads.Single(a => a.AdUnitId == "low")));
        Assert.Equal("state Ready", provider.Calls[0]);
        Assert.Equal(0.02, manager.ExpectedRevenue);
    }

    [Fact]
    public void A_unit_that_fails_without_a_floor_is_left_until_the_next_full_load()
    {
        using var host = Started();
        var (manager, _) = Rewarded(host, "high", "never");

        manager.LoadAll();
        host.Settle(2);
        // With "high" as the only ready ad there is no better one to bid against, so it is not
        // reloaded, and "never" gets no retry of its own.
        Assert.Equal(["LoadAd high", "LoadAd never"], host.Journal("LoadAd"));

        manager.LoadAll();
        host.Settle(2);
        // The second full load skips the ready unit and asks only for the failed one again.
        Assert.Equal(["LoadAd high", "LoadAd never", "LoadAd never"], host.Journal("LoadAd"));
    }

    [Fact]
    public void An_ad_without_revenue_is_ranked_by_the_presumed_revenue_and_the_fixed_revenue_event_is_logged()
    {
        using var host = Started();
        var analytics = host.Add<IFirebaseService, FakeAnalytics>(new FakeAnalytics());
        var (manager, _) = Rewarded(host, "free");

        manager.LoadAll();
        host.Settle(0.5);

        // This is 0.001 stored as a float and widened to double; comparing with the double 0.001
        // would fail.
        Assert.Equal(0.0010000000474974513, manager.Ads[0].Revenue);
        Assert.Equal(["ad_fixed_revenue_rewarded"], analytics.Events);
    }

    [Fact]
    public void Show_picks_the_later_of_equal_revenues_and_logs_its_revenue_and_without_a_ready_ad_the_provider_learns_the_failure()
    {
        using var host = Started();
        var analytics = host.Add<IFirebaseService, FakeAnalytics>(new FakeAnalytics());
        var provider = new RecordingProvider<IInterstitialAdResult>(p => new LevelPlayInterstitialAdResult(p));
        var manager = new AdUnitManager<IInterstitialAdResult>(provider, new AdUnitManagerConfiguration(), ["twin-a", "twin-b"]);

        // Nothing has been loaded yet, so this call produces the failure expected as the
        // provider's first entry.
        manager.Show("menu");
        manager.LoadAll();
        host.Settle(0.5);
        manager.Show("level_end");
        host.Settle();

        Assert.Equal("show failed none", provider.Calls[0]);
        // Both units carry 0.005, so revenue cannot separate them, and the one listed second is
        // shown.
        Assert.Equal("shown twin-b", provider.Calls[^1]);
        Assert.Equal("level_end", provider.CurrentResult.Placement);
        Assert.Equal(["ad_bid_revenue_interstitial value=0.005"], analytics.Events);
    }

    [Fact]
    public void A_load_that_settles_during_a_show_neither_fails_the_provider_nor_touches_the_ad_on_the_screen()
    {
        using var host = Started();
        var (manager, provider) = Rewarded(host, "high", "late-never");
        manager.LoadAll();
        host.Settle(0.3);

        manager.Show("level_end");
        // Runs to 1.3 s in total, past the moment at 1.0 s when "late-never" fails while "high" is
        // on screen. No PrepareFailed may be reported then, because the provider is showing.
        host.Settle(1);

        Assert.Equal(["state Ready", "shown high"], provider.Calls);
        Assert.NotNull(host.Device.Mediation.FullScreenAd);
        Assert.DoesNotContain("Dispose", host.Journal());
    }

    /// <summary>
    /// "low" and "high" settle at 0.2 s and "slow" at 1.0 s. At 0.3 s the first strategy is
    /// satisfied and the second is still waiting; at 1.1 s it has all three.
    /// </summary>
    [Theory]
    [InlineData(AdLoadStrategy.ReadyWhenFirst, 0.3, true)]
    [InlineData(AdLoadStrategy.WaitForAllLoaded, 0.3, false)]
    [InlineData(AdLoadStrategy.WaitForAllLoaded, 1.1, true)]
    public void The_load_strategy_decides_when_the_format_is_ready(AdLoadStrategy strategy, double after, bool ready)
    {
        using var host = Started();
        var provider = new RecordingProvider<IRewardedAdResult>(p => new LevelPlayRewardedAdResult(p));
        var manager = new AdUnitManager<IRewardedAdResult>(provider, new AdUnitManagerConfiguration { loadStrategy = strategy }, ["low", "high", "slow"]);

        manager.LoadAll();
        host.Settle(after);

        Assert.Equal(ready, provider.State == AdState.Ready);
    }

    [Fact]
    public void Without_ids_a_full_load_fails_the_provider_at_once()
    {
        using var host = Started();
        // Blank ids are dropped, which leaves no unit at all; the failure is then reported inside
        // LoadAll, with no Settle needed.
        var (manager, provider) = Rewarded(host, " ", "");

        manager.LoadAll();

        Assert.Equal(["state PrepareFailed"], provider.Calls);
        Assert.True(host.Logged("[LevelPlay:Rewarded] No AdUnit IDs defined. Rewarded is not going to work outside Editor"));
    }

    /// <summary>
    /// The configured values are an increase of 20 and 1 retry. 500, 99, 0 and the non-number "x"
    /// are refused with a warning; -5 also keeps 20, but no warning is expected, while the 10
    /// beside it is accepted.
    /// </summary>
    [Theory]
    [InlineData("30", "2", 30u, 2u, false)]
    [InlineData("500", "99", 20u, 1u, true)]
    [InlineData("0", "x", 20u, 1u, true)]
    [InlineData("-5", "10", 20u, 10u, false)]
    public void Remote_keys_tune_the_ladder_and_values_out_of_range_keep_the_configured_ones(string increase, string retries, uint expectedIncrease, uint expectedRetries, bool warned)
    {
        using var host = Started();
        host.Add<IFirebaseRemoteConfigService, FakeRemoteConfig>(new FakeRemoteConfig(new()
        {
            ["REWARDED_ADUNIT_IDS"] = "high, ,low,extra,extra",
            ["DISABLED_BID_FLOOR_MECHANISM_REWARDED"] = "true",
            ["INCREASE_BID_FLOOR_REWARDED"] = increase,
            ["NUMBER_OF_BID_RETRIES_REWARDED"] = retries,
        }));
        var (manager, _) = Rewarded(host, "low", "high");

        // Configured ids come first, then remote ones not yet present; the blank entry and the
        // repeats are dropped.
        Assert.Equal(["low", "high", "extra"], manager.AdUnitIds);
        Assert.Equal(["low", "high", "extra"], manager.Ads.Select(a => a.AdUnitId));
        Assert.Equal((expectedIncrease, expectedRetries, true), (manager.IncreaseBidFloorByPercent, manager.NumberOfRetries, manager.DisabledBidFloorMechanism));
        Assert.Equal(warned, host.Engine.Logs.Messages.Any(m => m.Contains("keeping", StringComparison.Ordinal)));
        // "low" and "high" both become ready, which would normally start the ladder, so the lack
        // of floors shows that the remote switch works.
        manager.LoadAll();
        host.Settle(1);
        Assert.DoesNotContain(host.Journal("create"), c => c.Contains("floor", StringComparison.Ordinal));
    }

    /// <summary>
    /// One step of 20 % off an eCPM of 20 leaves 16, and five steps reach 100 %, so no floor is
    /// left. In the last row 2147483648 times 2 wraps to 0 in 32-bit unsigned arithmetic, which
    /// would wrongly leave the full 20 in place of 0.
    /// </summary>
    [Theory]
    [InlineData(20u, 1u, 0.02, 16.0)]
    [InlineData(20u, 5u, 0.02, 0.0)]
    [InlineData(2147483648u, 2u, 0.02, 0.0)]
    public void A_lowered_floor_reaches_none_and_never_wraps(uint percent, uint steps, double best, double floor) =>
        Assert.Equal(floor, AdUnitManager<IRewardedAdResult>.LoweredFloor(percent, steps, best), 9);

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with using.
    /// </summary>
    private static MediationHost Started()
    {
        var host = new MediationHost(Network);
        host.StartSdk();
        return host;
    }

    private static (AdUnitManager<IRewardedAdResult> Manager, RecordingProvider<IRewardedAdResult> Provider) Rewarded(MediationHost host, params string[] ids)
    {
        var provider = new RecordingProvider<IRewardedAdResult>(p => new LevelPlayRewardedAdResult(p));
        return (new AdUnitManager<IRewardedAdResult>(provider, new AdUnitManagerConfiguration(), [.. ids]), provider);
    }
}
