/*
 * Drives the banner, interstitial and rewarded providers directly and checks their states, results
 * and log lines. UnitHost supplies the service and the ads, and QuietFramework keeps the framework
 * from preparing units by itself. Prepare takes an ad from the unit's controller, or starts a
 * polling wait when there is none, and Show uses the prepared ad or fails. Tests that run for
 * several units go through Driven, which puts the differently typed providers behind one set of
 * delegates. MapSize reads how many ads a controller still holds.
 */
using Platform.Android.CrossPromotion;
using Vantrel.Advertisements;
using Vantrel.Advertisements.CrossPromoProvider;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Providers;

public sealed class CrossPromoProviderTests
{
    // The framework's own units do not prepare on their own here, so only the test drives the providers.
    private const string QuietFramework = """
        {"AdvertisementsConfigNode": {"adUnitConfigs": [
            {"adUnitName": "Interstitial", "adUnitResultType": "IInterstitialAdResult", "autoPrepare": false, "autoPrepareOnFinished": false, "autoRetryOnPrepareFailed": false},
            {"adUnitName": "Rewarded", "adUnitResultType": "IRewardedAdResult", "autoPrepare": false, "autoPrepareOnFinished": false, "autoRetryOnPrepareFailed": false},
            {"adUnitName": "Banner", "adUnitResultType": "IBannerAdResult", "autoPrepare": false, "autoPrepareOnFinished": false, "autoRetryOnPrepareFailed": false}]}}
        """;

    private static Driven Make(AdUnit unit) => unit switch
    {
        AdUnit.Banner => Drive(new CrossPromoBannerProvider()),
        AdUnit.Interstitial => Drive(new CrossPromoInterstitialProvider()),
        _ => Drive(new CrossPromoRewardedProvider()),
    };

    /// <summary>
    /// The type argument is known only here, so Prepare, Show and the rest are captured as
    /// delegates and the caller needs no generics. Result and IsReady are functions because their
    /// values change during a test.
    /// </summary>
    private static Driven Drive<T>(CrossPromoProviderBase<T> provider)
        where T : class, IAdResult => new(provider, provider.Prepare, provider.Show, () => provider.CurrentResult, () => provider.IsReady, provider);

    /// <summary>
    /// Records the states from the moment of subscribing, so it must be called before the first
    /// Prepare or Show. The returned list keeps growing as the provider moves on.
    /// </summary>
    private static List<AdState> States(IAdState provider)
    {
        var states = new List<AdState>();
        provider.StateChanged += states.Add;
        return states;
    }

    /// <summary>
    /// Counts the ads a controller holds, in banners for the banner unit and in activeAds for the
    /// others. An ad that a provider dropped without releasing it would show up as a count above
    /// one.
    /// </summary>
    private static int MapSize(UnitHost units, AdUnit unit) => units.Service.GetAdUnitController(unit) switch
    {
        BannerController banner => banner.banners.Count,
        InterstitialController interstitial => interstitial.activeAds.Count,
        RewardedController rewarded => rewarded.activeAds.Count,
        _ => throw new ArgumentOutOfRangeException(nameof(unit)),
    };

    [Theory]
    [InlineData(AdUnit.Banner)]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void Prepare_with_an_ad_ready_is_ready_at_once_without_a_wait(AdUnit unit)
    {
        using var units = new UnitHost(QuietFramework);
        units.Fill(unit, HouseAdFiles.Entry("reef"));
        var provider = Make(unit);
        var states = States(provider.Provider);

        provider.Prepare("default");

        Assert.Equal([AdState.Preparing, AdState.Ready], states);
        Assert.True(provider.IsReady());
        // No wait task was started: with an ad at hand both state changes happen inside the
        // Prepare call, with no engine step in between.
        Assert.Equal(0, units.Host.Engine.Logs.Messages.Count(m => m.EndsWith(":StartWaitTask] Starting task.", StringComparison.Ordinal)));
        Assert.False(provider.CrossPromo.IsOfflineFill);
    }

    [Fact]
    public void Prepare_before_any_answer_waits_polling_every_half_second_and_is_ready_with_the_first_ad()
    {
        using var units = new UnitHost(QuietFramework);
        var provider = new CrossPromoInterstitialProvider();
        var states = States(provider);

        provider.Prepare("default");
        // Small steps let the wait poll as it would over many frames. Five seconds without an ad
        // give just two waiting lines, so the line is not written at each half-second poll.
        units.Host.Engine.StepSeconds(5, 0.05f);
        // A second Prepare during the wait must join it: it logs that the task still exists, and
        // the starting line stays at one.
        provider.Prepare("default");

        Assert.Equal(AdState.Preparing, provider.State);
        Assert.Equal(2, units.Count("[CrossPromoInterstitialProvider:WaitForAdReady] Waiting for ad."));
        Assert.Equal(1, units.Count("[CrossPromoInterstitialProvider:CrossPromoInterstitialProvider:Prepare] Wait for Ad task was not null (still waiting)."));
        Assert.Equal(1, units.Count("[CrossPromoInterstitialProvider:WaitForAdReady] Starting wait for ad, state is Preparing, isReady=False"));

        units.Fill(AdUnit.Interstitial, HouseAdFiles.Entry("reef"));
        // Slightly more than one polling interval of half a second, so the next poll falls inside
        // it wherever the last one was.
        units.Host.Engine.StepSeconds(0.55f, 0.05f);

        Assert.Equal(AdState.Ready, provider.State);
        Assert.Equal(1, units.Count("[CrossPromoInterstitialProvider:CrossPromoInterstitialProvider] WaitForAdReady completed, ad is ready. isReady= True"));
        Assert.Equal(AdState.Ready, states[^1]);
        Assert.Equal(1, MapSize(units, AdUnit.Interstitial));
    }

    [Fact]
    public void A_wait_ends_without_a_state_change_once_the_sdk_is_deinitialised()
    {
        using var units = new UnitHost(QuietFramework);
        var provider = new CrossPromoRewardedProvider();
        provider.Prepare("default");
        units.Host.Engine.StepSeconds(1, 0.05f);

        // Deinitialising cancels the wait. The provider then stays in Preparing and reports no
        // failure, so a listener hears nothing more from it.
        Core.Deinitialize(() => { });
        units.Host.Engine.StepSeconds(1, 0.05f);

        Assert.Equal(1, units.Count("[CrossPromoRewardedProvider:WaitForAdReady] Cancellation requested"));
        Assert.Equal(AdState.Preparing, provider.State);
    }

    [Fact]
    public void The_first_prepare_of_each_provider_type_asks_for_the_queues_and_the_service_prepares_them_once()
    {
        using var units = new UnitHost(QuietFramework);
        // Creating the host asks for nothing; the calls below are therefore caused by Prepare.
        Assert.Empty(units.Host.Source.Calls);

        // Two providers of one type and one of another may each ask for the queues, but the
        // service starts the preparation only once.
        new CrossPromoInterstitialProvider().Prepare("default");
        new CrossPromoInterstitialProvider().Prepare("default");
        new CrossPromoRewardedProvider().Prepare("default");

        Assert.Equal(["Initialize", "offline (cached)"], units.Host.Source.Calls);
        Assert.Equal(1, units.Count("[CP] Queues preparation has been requested..."));
    }

    /// <summary>
    /// Without an ad the full-screen units end in ShowFailed, while the banner goes to Showing and
    /// reports success. Code that listens to a banner cannot tell from its state alone that
    /// something is visible.
    /// </summary>
    [Theory]
    [InlineData(AdUnit.Banner, AdState.Showing, true)]
    [InlineData(AdUnit.Interstitial, AdState.ShowFailed, false)]
    [InlineData(AdUnit.Rewarded, AdState.ShowFailed, false)]
    public void A_show_without_an_ad_fails_and_the_banner_reports_showing_regardless(AdUnit unit, AdState state, bool success)
    {
        using var units = new UnitHost(QuietFramework);
        var provider = Make(unit);

        provider.Show("level_end");

        var name = provider.Provider.GetType().Name;
        // The type name appears twice in the log prefix, so it is read from the provider to fit
        // each unit.
        Assert.Equal(1, units.Count($"[{name}:{name}:Show] No ad to show"));
        Assert.Equal(state, provider.Provider.State);
        Assert.Equal(success, provider.Result().WasSuccess);
        Assert.Equal("level_end", provider.Result().Placement);
    }

    [Fact]
    public void A_rewarded_show_carries_the_tracking_parameters_once_and_rewards_when_its_page_says_so()
    {
        using var units = new UnitHost(QuietFramework);
        // The first ad has a countdown of 0 seconds, so closing it at once already earns the
        // reward. The second ad is there for the second show.
        units.Fill(AdUnit.Rewarded, HouseAdFiles.Entry("reef", block: """{"title": "Reef", "rewardSeconds": 0}""", clicks: ["http://127.0.0.1/click?id=1"]), HouseAdFiles.Entry("lagoon", clicks: ["http://127.0.0.1/click?id=2"]));
        var provider = new CrossPromoRewardedProvider();
        var states = States(provider);
        provider.Prepare("default");
        // The parameter is added after Prepare has taken the ad, so it must be applied when the ad
        // is shown, not when it is fetched.
        provider.AddTrackingParameter("af_sub3", "pattern-fill");

        provider.Show("default");
        var controller = (RewardedController)units.Service.GetAdUnitController(AdUnit.Rewarded)!;
        var shown = Assert.Single(controller.activeAds.Values);
        Assert.Contains("af_sub3=pattern-fill", Assert.Single(shown.DisplayedAdInfo.Clicks!), StringComparison.Ordinal);
        units.WaitUntil("the rewarded ad to show", () => provider.State == AdState.Showing);
        units.Ui.Click(HouseAdPanel.CloseButtonName);
        units.WaitUntil("the rewarded ad to finish", () => provider.State == AdState.Finished);

        // The complete list also proves that no state is reported twice and that Showing comes
        // only after WillShow.
        Assert.Equal([AdState.Preparing, AdState.Ready, AdState.WillShow, AdState.Showing, AdState.Finished], states);
        Assert.True(provider.CurrentResult is { WasSuccess: true, WasRewarded: true });
        Assert.Equal(["impression Rewarded"], units.Dispatched);

        // This show has no Prepare before it and takes the second ad. The parameter belonged to
        // the first show alone and must not carry over to this address.
        provider.Show("default");
        // Finding a single active ad also shows that the finished one has left the controller.
        var next = Assert.Single(controller.activeAds.Values);
        Assert.DoesNotContain("af_sub3", Assert.Single(next.DisplayedAdInfo.Clicks!), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(AdUnit.Banner)]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void Ads_a_provider_drops_unshown_leave_their_controller(AdUnit unit)
    {
        using var units = new UnitHost(QuietFramework);
        units.Fill(unit, HouseAdFiles.Entry("reef"), HouseAdFiles.Entry("lagoon"));
        var provider = Make(unit);

        // Five prepares on a queue of two ads make the provider replace its unshown ad again and
        // again; each replaced ad must leave the controller, or the count would grow past one.
        for (var i = 0; i < 5; i++)
            provider.Prepare("default");
        Assert.Equal(1, MapSize(units, unit));
        provider.Show("default");

        Assert.Equal(1, MapSize(units, unit));
        // A banner reports Showing as soon as Show returns, whereas the full-screen units stay in
        // WillShow until their ad is on screen, which takes engine steps not made here.
        Assert.Equal(unit == AdUnit.Banner ? AdState.Showing : AdState.WillShow, provider.Provider.State);
    }

    [Theory]
    [InlineData("default", false)]
    [InlineData("offline", true)]
    public void An_ad_from_the_offline_queue_is_an_offline_fill(string placement, bool offline)
    {
        using var units = new UnitHost(QuietFramework);
        // The ad is filed under the same placement that is prepared below, so the rows differ only
        // in the queue the ad comes from.
        units.Fill(AdUnit.Interstitial, HouseAdFiles.Entry("reef", placement));
        var provider = new CrossPromoInterstitialProvider();
        // Without an ad there is no offline fill, whichever queue is prepared later.
        Assert.False(provider.IsOfflineFill);

        provider.Prepare(placement);

        Assert.Equal(AdState.Ready, provider.State);
        Assert.Equal(offline, provider.IsOfflineFill);
    }

    [Fact]
    public void A_banner_shows_hides_and_is_destroyed_through_its_provider()
    {
        using var units = new UnitHost(QuietFramework);
        units.Fill(AdUnit.Banner, HouseAdFiles.Entry("reef"));
        var provider = new CrossPromoBannerProvider();
        var states = States(provider);

        provider.Show("default");
        // Showing is reported twice: once by Show itself and once when the banner is really up.
        // Waiting for the second makes sure that Hide acts on a visible banner.
        units.WaitUntil("the banner to report shown", () => states.Count(s => s == AdState.Showing) == 2);
        provider.Hide();

        // Show was called without Prepare, so the list starts at WillShow with no Preparing or
        // Ready before it.
        Assert.Equal([AdState.WillShow, AdState.Showing, AdState.Showing, AdState.Finished], states);
        Assert.True(provider.CurrentResult.WasSuccess);
        Assert.Equal(1, units.Count("[CrossPromoBannerProvider] Hiding banner (current ad exists? True)"));
        provider.Destroy();
        // Hide has already let go of the ad, so Destroy finds none and must cope with that.
        Assert.Equal(1, units.Count("[CrossPromoBannerProvider] Destroying banner (current ad exists? False)"));
    }

    /// <summary>
    /// A view of a provider without its result type, so that one theory can run for all three
    /// units. Provider and CrossPromo are the same object seen through two interfaces.
    /// </summary>
    private sealed record Driven(IAdState Provider, Action<string> Prepare, Action<string> Show, Func<IAdResult> Result, Func<bool> IsReady, ICrossPromoProvider CrossPromo);
}
