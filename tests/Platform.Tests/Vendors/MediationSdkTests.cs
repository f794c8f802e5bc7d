/*
 * Runs the LevelPlay API against the device's simulated ad network, which is scripted by a JSON
 * file. Host writes that file before the device is installed, and Started also initialises the SDK
 * and steps past the start delay. Listen turns an ad's events into short strings, so a test can
 * compare a whole sequence, order included. Time moves only through Settle and the UI driver, so
 * each wait is chosen against the delays in the script.
 */
using System.Text.Json.Nodes;
using Platform.Device;
using Platform.Tests.Support;
using Platform.Vendors.Mediation;
using TestSupport;

namespace Platform.Tests.Vendors;

public sealed class MediationSdkTests
{
    /// <summary>
    /// The delays fit the waits used below: the start takes 0.2 s against the 0.3 s that Started
    /// waits, and a load takes 0.5 s against the usual 0.6 s. A fill entry is either a word or an
    /// object with its own error code and message.
    /// </summary>
    private const string TwoUnits = """
        {
          "start": { "delaySeconds": 0.2 },
          "adUnits": {
            "int-1": { "fill": ["fill", "no-fill", { "code": 606, "message": "Network timeout" }], "loadDelaySeconds": 0.5, "revenue": 0.02 },
            "rew-1": { "loadDelaySeconds": 0.5, "revenue": 0.01, "countdownSeconds": 2, "reward": { "name": "Shells", "amount": 5 }, "cappedPlacements": ["shop"] },
            "ban-1": { "loadDelaySeconds": 0.5 }
          }
        }
        """;

    [Fact]
    public void A_start_answers_on_the_main_thread_by_its_script_and_keeps_the_app_key_and_user_id_out_of_the_journal()
    {
        // Each Init takes the next outcome, so the first call fails with the configured message
        // and the second succeeds.
        using var host = Host("""{ "start": { "delaySeconds": 0.5, "outcomes": ["failure", "success"], "errorMessage": "refused" }, "adQualityEnabled": false }""");
        var answers = new List<string>();
        LevelPlay.OnInitSuccess += c => answers.Add($"success {c.IsAdQualityEnabled} {Environment.CurrentManagedThreadId == host.MainThreadId}");
        LevelPlay.OnInitFailed += e => answers.Add("failed " + e.ErrorMessage);

        LevelPlay.Init("app-key-123", "user-456");
        host.Settle(0.4);
        Assert.Empty(answers);
        host.Settle(0.2);
        LevelPlay.Init("app-key-123", "user-456");
        host.Settle(0.6);

        Assert.Equal(["failed refused", "success False True"], answers);
        Assert.True(host.Device.Mediation.IsInitialized);
        var journal = File.ReadAllText(host.PathOf(DeviceFiles.Mediation));
        Assert.DoesNotContain("app-key-123", journal);
        Assert.DoesNotContain("user-456", journal);
        // The journal shows that a key was given without showing its value.
        Assert.Contains("\"appKey\":\"(set)\"", journal);
    }

    [Fact]
    public void Loads_follow_the_cycled_fill_script_and_a_load_while_loading_fails_as_already_called()
    {
        using var host = Started(TwoUnits);
        var ad = new LevelPlayInterstitialAd("int-1");
        var events = Listen(ad);

        // Four loads run through a script of three entries, so the fourth starts again at "fill".
        foreach (var _ in Enumerable.Range(0, 4))
        {
            ad.LoadAd();
            host.Settle(0.6);
        }
        ad.LoadAd();
        // The fifth load is still waiting for its 0.5 s, so this one is refused with 1002 first,
        // and the fifth then answers with the script's second entry, "no-fill". That is why 1002
        // comes before 1001 in the list.
        ad.LoadAd();
        host.Settle(0.6);

        Assert.Equal(["loaded int-1 0.02", "failed 1001 No fill", "failed 606 Network timeout", "loaded int-1 0.02",
            "failed 1002 LoadAd already called: this ad is still loading", "failed 1001 No fill"], events);
        // The fourth load had filled, but that ad is no longer ready once the later load has
        // failed.
        Assert.False(ad.IsAdReady());
    }

    /// <summary>
    /// The floor is compared with revenue per thousand impressions: 0.02 * 1000 = 20. A floor of
    /// exactly 20.0 still fills, and 20.1 does not.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(19.9, true)]
    [InlineData(20.0, true)]
    [InlineData(20.1, false)]
    public void A_bid_floor_above_the_units_ecpm_gets_no_fill(double? floor, bool fills)
    {
        using var host = Started(TwoUnits);
        // A null floor passes no config at all, which is a different case from a floor of zero.
        var config = floor is { } value ? new LevelPlayInterstitialAd.Config.Builder().SetBidFloor(value).Build() : null;
        var ad = new LevelPlayInterstitialAd("int-1", config);
        var events = Listen(ad);

        ad.LoadAd();
        host.Settle(0.6);

        Assert.Equal([fills ? "loaded int-1 0.02" : "failed 1001 No fill at this bid floor"], events);
        Assert.Equal(fills, ad.IsAdReady());
    }

    [Fact]
    public void Unknown_ids_never_fill_and_nothing_loads_before_the_start()
    {
        // Host and not Started, because the first load has to come before Init.
        using var host = Host(TwoUnits);
        var early = new LevelPlayRewardedAd("rew-1");
        var earlyEvents = Listen(early);
        early.LoadAd();
        host.Settle();
        LevelPlay.Init("key");
        host.Settle(0.3);
        var unknown = new LevelPlayRewardedAd("nobody-serves-this");
        var unknownEvents = Listen(unknown);
        unknown.LoadAd();
        // The script gives this unit no load delay of its own, so the wait is longer than for the
        // listed ones.
        host.Settle(1.1);

        Assert.Equal(["failed 1003 LoadAd before the SDK was initialised"], earlyEvents);
        Assert.Equal(["failed 1001 No fill"], unknownEvents);
    }

    /// <summary>
    /// The rows are text that is not JSON, an unknown fill word, an empty fill list, which would
    /// leave nothing to cycle through, a negative revenue and an unknown start outcome. One bad
    /// value discards the whole file, not just its own entry.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "adUnits": { "x": { "fill": ["maybe"] } } }""")]
    [InlineData("""{ "adUnits": { "x": { "fill": [] } } }""")]
    [InlineData("""{ "adUnits": { "x": { "revenue": -1 } } }""")]
    [InlineData("""{ "start": { "outcomes": ["later"] } }""")]
    public void A_malformed_network_file_is_reported_and_set_aside_and_the_defaults_serve(string content)
    {
        using var host = Host(content);

        Assert.Contains(host.Engine.Logs.Messages, m => m.Contains("mediation.json is damaged", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(host.PathOf(DeviceFiles.MediationNetwork) + ".damaged"));
        Assert.Equal(MediationSettings.Defaults().AdUnits.Keys, host.Device.Mediation.Settings.AdUnits.Keys);
    }

    /// <summary>
    /// The countdown of rew-1 is 2 s, so closing after 1.0 s earns nothing and closing after 2.2 s
    /// earns the reward.
    /// </summary>
    [Theory]
    [InlineData(1.0, false)]
    [InlineData(2.2, true)]
    public void A_rewarded_show_draws_the_test_ad_raises_its_impression_and_rewards_only_after_the_countdown(double watched, bool rewarded)
    {
        using var host = Started(TwoUnits);
        var ui = new UiDriver(host.Engine);
        var ad = new LevelPlayRewardedAd("rew-1");
        var events = Listen(ad);
        var impressions = new List<LevelPlayImpressionData>();
        LevelPlay.OnImpressionDataReady += impressions.Add;
        // Set before the show, so the impression can carry the segment name that is checked below.
        LevelPlay.SetSegment(new LevelPlaySegment { SegmentName = "Valuable" });
        ad.LoadAd();
        host.Settle(0.6);

        ad.ShowAd("level_end");
        // One frame is needed before the view exists; the watched time is counted on top of it.
        host.Settle();
        var view = host.Device.Mediation.FullScreenAd!;
        Assert.Equal(("rew-1", "level_end"), (view.Info.AdUnitId, view.Info.PlacementName));
        Assert.Equal("Placement: level_end", ui.Find<Engine.UI.Text>("TestAdPlacement").Value);
        host.Settle(watched);
        ui.Click(MediationAdView.CloseButtonName);

        // The reward is reported before the close. Both cases expect exactly one impression, so it
        // does not depend on the reward.
        string[] expected = rewarded
            ? ["loaded rew-1 0.01", "displayed level_end", "rewarded Shells 5", "closed"]
            : ["loaded rew-1 0.01", "displayed level_end", "closed"];
        Assert.Equal(expected, events);
        var impression = Assert.Single(impressions);
        Assert.Equal(("rewarded", "rew-1", "level_end", "Valuable", 0.01), (impression.AdFormat, impression.InstanceName, impression.Placement, impression.SegmentName, impression.Revenue));
        Assert.Null(host.Device.Mediation.FullScreenAd);
        // A show uses up the loaded ad; another one needs a new LoadAd.
        Assert.False(ad.IsAdReady());
    }

    [Fact]
    public void A_click_on_the_test_ad_is_reported_and_recorded_as_a_link_the_device_would_open()
    {
        using var host = Started(TwoUnits);
        var ui = new UiDriver(host.Engine);
        var ad = new LevelPlayInterstitialAd("int-1");
        var events = Listen(ad);
        ad.LoadAd();
        host.Settle(0.6);
        ad.ShowAd();
        host.Settle();

        ui.Click(MediationAdView.ClickAreaName);

        // The click is the last event, so it does not close the ad.
        Assert.Equal("clicked", events[^1]);
        Assert.Contains(host.Device.Notices.History, n => n.Contains("test ad int-1", StringComparison.Ordinal));
        Assert.Equal("int-1", (string)host.Device.OpenedLinks.ReadAll().Single()["adUnitId"]!);
    }

    /// <summary>
    /// "shop" is listed under cappedPlacements of rew-1. That row loads an ad first, so the cap
    /// alone can stop the show; the other row skips the load and uses a placement without a cap.
    /// </summary>
    [Theory]
    [InlineData("shop", false, "1005 Placement 'shop' is capped")]
    [InlineData("level_end", true, "1004 No ad is loaded")]
    public void A_show_of_a_capped_placement_or_without_a_loaded_ad_fails_to_display(string placement, bool skipLoad, string error)
    {
        using var host = Started(TwoUnits);
        var ad = new LevelPlayRewardedAd("rew-1");
        var events = Listen(ad);
        if (!skipLoad)
        {
            ad.LoadAd();
            host.Settle(0.6);
        }

        Assert.Equal(placement == "shop", LevelPlayRewardedAd.IsPlacementCapped(placement));
        ad.ShowAd(placement);
        host.Settle();

        Assert.Equal("display failed " + error, events[^1]);
        Assert.Null(host.Device.Mediation.FullScreenAd);
    }

    [Fact]
    public void A_configured_display_failure_fails_every_show()
    {
        // Both delays are 0, so one frame is enough for each answer. The load still succeeds,
        // since displayFailure applies to the show, and the missing revenue is listed as "none".
        using var host = Started("""{ "start": { "delaySeconds": 0 }, "adUnits": { "i": { "loadDelaySeconds": 0, "displayFailure": { "code": 77, "message": "Renderer crashed" } } } }""");
        var ad = new LevelPlayInterstitialAd("i");
        var events = Listen(ad);
        ad.LoadAd();
        host.Settle();

        ad.ShowAd("default");
        host.Settle();

        Assert.Equal(["loaded i none", "display failed 77 Renderer crashed"], events);
    }

    [Fact]
    public void A_banner_shows_as_a_strip_once_loaded_until_hidden_or_destroyed()
    {
        using var host = Started(TwoUnits);
        var banner = new LevelPlayBannerAd("ban-1");
        var events = Listen(banner);
        var impressions = 0;
        LevelPlay.OnImpressionDataReady += _ => impressions++;

        banner.LoadAd();
        // Asked for while the banner is still loading, the show is remembered: no strip after 0.3
        // s, one after 0.6 s, once the 0.5 s load is done.
        banner.ShowAd();
        host.Settle(0.3);
        Assert.Empty(host.Device.Mediation.Banners);
        host.Settle(0.3);
        var strip = Assert.Single(host.Device.Mediation.Banners);
        Assert.True(strip.IsVisible);
        // Hiding and showing again act at once, without a Settle, and on the same strip.
        banner.HideAd();
        Assert.False(strip.IsVisible);
        banner.ShowAd();
        Assert.True(strip.IsVisible);
        banner.DestroyAd();
        host.Settle();

        Assert.Empty(host.Device.Mediation.Banners);
        // The second ShowAd raises no further "displayed" event and no further impression.
        Assert.Equal(["loaded ban-1 none", "displayed none"], events);
        Assert.Equal(1, impressions);
    }

    /// <summary>
    /// The text is written as given, so tests can also pass malformed content.
    /// </summary>
    private static DeviceHost Host(string network) =>
        new(prepare: dir => File.WriteAllText(Path.Combine(dir, DeviceFiles.MediationNetwork), network));

    /// <summary>
    /// Suits scripts whose first start outcome is a success within 0.3 s; otherwise the assertion
    /// here fails before the test begins. The caller disposes the returned host.
    /// </summary>
    private static DeviceHost Started(string network)
    {
        var host = Host(network);
        LevelPlay.Init("key", "user");
        host.Settle(0.3);
        Assert.True(host.Device.Mediation.IsInitialized);
        return host;
    }

    /// <summary>
    /// Call this before LoadAd, since earlier events are not replayed into the list. The list is
    /// returned at once and keeps filling as the clock is stepped.
    /// </summary>
    private static List<string> Listen(LevelPlayAdObject ad)
    {
        var events = new List<string>();
        // The invariant culture keeps "0.02" from becoming "0,02" on machines with other number
        // formats.
        ad.OnAdLoaded += i => events.Add($"loaded {i.AdUnitId} {i.Revenue?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}");
        ad.OnAdLoadFailed += e => events.Add($"failed {e.ErrorCode} {e.ErrorMessage}");
        ad.OnAdDisplayed += i => events.Add("displayed " + (i.PlacementName ?? "none"));
        ad.OnAdDisplayFailed += (_, e) => events.Add($"display failed {e.ErrorCode} {e.ErrorMessage}");
        ad.OnAdClicked += _ => events.Add("clicked");
        // A rewarded ad passes both type checks and so reports closing and reward; a banner passes
        // neither and has just the shared events above.
        if (ad is LevelPlayFullScreenAd fullScreen) fullScreen.OnAdClosed += _ => events.Add("closed");
        if (ad is LevelPlayRewardedAd rewarded) rewarded.OnAdRewarded += (_, r) => events.Add($"rewarded {r.Name} {r.Amount}");
        return events;
    }
}
