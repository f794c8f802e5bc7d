/*
 * Runs the ads and revenue debug options against a simulated device and checks what the user, the
 * analytics file and the services get to see. Most tests wait until the rewarded and the
 * interstitial unit are ready, invoke an option by its name, step the game past an ad's countdown
 * and close the ad. Results are read from the notice history, from the device's mediation state
 * and from the JSON records in the analytics file. The waits pass the current ads status along, so
 * a time-out reports the state of the units.
 */
using System.Text.Json.Nodes;
using Engine.Devices;
using Engine.Threading;
using Platform.Device;
using Platform.Vendors.Mediation;
using Resort.App.Ads;
using Resort.App.Tests.Support;
using Vantrel;
using Vantrel.Advertisements;
using Vantrel.BusinessLogic;
using Vantrel.Utility;

namespace Resort.App.Tests.Program;

public sealed class AdsDebugOptionsTests : IDisposable
{
    private readonly SdkGame _game = new(presetConsent: true);

    public AdsDebugOptionsTests()
    {
        // The ad framework's waits continue on the engine's main-thread context, as in the program.
        MainThread.RecordMainThread();
        // The framework keeps its own record of the main thread beside the engine's, so both are
        // set, from the same thread.
        ThreadUtility.SetMainThreadId();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void After_the_consent_the_mediation_starts_both_units_get_ready_and_the_status_names_each_ad_unit()
    {
        // Compares names and order with the whole category: an option that is added, renamed or
        // moved has to be changed here too.
        Assert.Equal(
            ["Prepare interstitial", "Show interstitial", "Prepare rewarded", "Show rewarded", "Show banner", "Hide banner", "Destroy banner", "Show more games", "Ads status", "Open ad inspector", "Mediation status", "Track a test impression", "Track a test purchase"],
            DebugOptions.Options.Where(o => o.Category == AdsDebugOptions.Category).Select(o => o.Name));
        WaitUntilBothReady();

        // Start-up must have logged this line by the time both units are ready.
        Assert.Contains(_game.Host.Logs.Messages, m => m.StartsWith("[LevelPlay] Initialization complete", StringComparison.Ordinal));
        Assert.True(DebugOptions.Invoke("Mediation status", AdsDebugOptions.Category));
        var notices = _game.Device.Notices.History;
        Assert.Contains("Mediation: SDK started True, consent granted, failed starts 0", notices);
        // The unit is ready with its first ad; the slower one is still loading.
        Assert.Contains("Rewarded test_rewarded_1: ready, revenue 0.01, floor none", notices);
        Assert.Contains("Rewarded test_rewarded_2: loading, revenue 0, floor none", notices);
        Assert.Contains("Interstitial test_interstitial_1: ready, revenue 0.004, floor none", notices);
    }

    [Fact]
    public void Show_rewarded_draws_the_test_ad_and_closing_it_after_the_countdown_reports_the_reward_and_an_ad_impression()
    {
        WaitUntilBothReady();
        Assert.True(DebugOptions.Invoke("Show rewarded", AdsDebugOptions.Category));
        // The show is not immediate: the ad appears in a later frame, so the test waits for it
        // before reading it.
        _game.WaitUntil("the test ad to cover the game", () => _game.Device.Mediation.FullScreenAd is not null, Status);
        var ad = _game.Device.Mediation.FullScreenAd!;
        Assert.Equal(("test_rewarded_1", "default"), (ad.Info.AdUnitId, ad.Info.PlacementName));

        // Steps 0.2 seconds past the countdown, so that rounding in the frame steps cannot leave
        // the ad just short of its reward.
        _game.Host.StepSeconds((float)ad.CountdownSeconds + 0.2f);
        _game.Ui.Click(MediationAdView.CloseButtonName);
        // Lets the work started by the close finish, as the result notice and the analytics record
        // are read right after.
        _game.Settle();

        // Exactly one result notice may exist, so a show that reported its result twice would fail
        // here.
        var shown = Assert.Single(_game.Device.Notices.History, n => n.StartsWith("Show rewarded: ", StringComparison.Ordinal));
        Assert.Contains("WasSuccess: True WasRewarded: True", shown, StringComparison.Ordinal);
        // Single throws unless there is exactly one impression record, which also guards against
        // booking the same ad twice. The value checked below, 0.01, is the revenue the status test
        // expects of this ad unit.
        var impression = _game.FileLines(DeviceFiles.Analytics).Select(l => JsonNode.Parse(l)!).Single(r => (string?)r["name"] == "ad_impression");
        var text = impression.ToJsonString();
        Assert.Contains("\"ad_format\":\"rewarded\"", text, StringComparison.Ordinal);
        Assert.Contains("\"value\":0.01", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Show_banner_puts_the_strip_up_a_test_ad_steps_it_aside_until_closed_and_the_status_names_the_selectors()
    {
        WaitUntilBothReady();
        // The mediation's ads can be ready before the demo server's selector data has arrived.
        bool ServerPattern(string unit) => AdsDebugOptions.Status().Any(l => l.StartsWith(unit + " selector: parameters D: mcmc,", StringComparison.Ordinal));
        // Both selectors must have the server's parameters before the banner and the interstitial
        // are shown, otherwise the pattern step checked further down could come from other data.
        _game.WaitUntil("the server's selector data", () => ServerPattern("Interstitial") && ServerPattern("Banner"), Status);
        Assert.True(DebugOptions.Invoke("Show banner", AdsDebugOptions.Category));
        _game.WaitUntil("the banner to come up", BannerVisible, Status);
        Assert.True(DebugOptions.Invoke("Show interstitial", AdsDebugOptions.Category));
        _game.WaitUntil("the test ad to cover the game", () => _game.Device.Mediation.FullScreenAd is not null, Status);
        // The banner must be out of sight as soon as the full-screen ad is up; no extra frames are
        // granted.
        Assert.False(BannerVisible());
        _game.Host.StepSeconds((float)_game.Device.Mediation.FullScreenAd!.CountdownSeconds + 0.2f);
        _game.Ui.Click(MediationAdView.CloseButtonName);
        _game.WaitUntil("the banner to come back", BannerVisible, Status);
        // The selectors' parameters are the demo server's: the interstitial's pattern moves on past its shown step.
        const string MovedOn = "Interstitial selector: parameters D: mcmc, Timeout: 10000; player Default step 1 CrossPromotion; last reason PatternFill";
        // The selector moves on in its own time after the ad is closed, so its status line is
        // polled until it matches in full.
        _game.WaitUntil("the interstitial's pattern to move past its shown step", () => AdsDebugOptions.Status().Contains(MovedOn), Status);

        Assert.True(DebugOptions.Invoke("Ads status", AdsDebugOptions.Category));
        var notices = _game.Device.Notices.History;
        // The status option must have put the same line into a notice, beyond what Status returns
        // to the caller.
        Assert.Contains(MovedOn, notices);
        Assert.Contains(notices, n => n.StartsWith("Banner selector: parameters D: mcmc, Timeout: 10000; player Default", StringComparison.Ordinal));
        Assert.Contains(notices, n => n.StartsWith("Interstitial: ", StringComparison.Ordinal) && n.Contains("CrossPromoInterstitialProvider ", StringComparison.Ordinal) && n.Contains(" (offline fill False)", StringComparison.Ordinal));
        Assert.Contains(notices, n => n.StartsWith("Banner: ", StringComparison.Ordinal) && n.Contains("CrossPromoBannerProvider ", StringComparison.Ordinal));
        Assert.True(DebugOptions.Invoke("Destroy banner", AdsDebugOptions.Category));
        // Waits for the banner list to be empty. A hidden banner would still be in it, so
        // BannerVisible could not tell destroying from hiding.
        _game.WaitUntil("the banner to be destroyed", () => !_game.Device.Mediation.Banners.Any(), Status);
    }

    [Fact]
    public void Open_ad_inspector_opens_the_google_ads_inspector_as_a_notice()
    {
        Assert.True(DebugOptions.Invoke("Open ad inspector", AdsDebugOptions.Category));
        // The option's effect is given two frames to reach the notices.
        _game.Host.Step(2);

        Assert.Contains("Would open the Google ads inspector", _game.Device.Notices.History);
    }

    [Fact]
    public void The_revenue_entries_book_test_impressions_and_a_test_purchase_into_the_business_logic_and_analytics()
    {
        // The runner may resume the test body on another thread than the constructor's; the debug options run on the main thread.
        MainThread.RecordMainThread();
        ThreadUtility.SetMainThreadId();
        // Invoked twice on purpose: one impression of 0.06 stays under the 0.1 threshold, and the
        // second brings the total to 0.12 and crosses it.
        Assert.True(DebugOptions.Invoke(RevenueDebugOptions.TrackImpression, AdsDebugOptions.Category));
        Assert.True(DebugOptions.Invoke(RevenueDebugOptions.TrackImpression, AdsDebugOptions.Category));
        Assert.True(DebugOptions.Invoke(RevenueDebugOptions.TrackPurchase, AdsDebugOptions.Category));
        _game.Settle();

        var notices = _game.Device.Notices.History;
        // This is the second impression's notice, since 0.06 + 0.06 = 0.12.
        Assert.Contains("Tracked a test impression of 0.06 USD; lifetime ad revenue 0.12 USD", notices);
        Assert.Contains(notices, n => n.StartsWith("Tracked a test purchase; purchase made True, last purchase ", StringComparison.Ordinal));
        // The analytics file holds one JSON record per line; those of another type are left out
        // before the names are counted.
        var events = _game.FileLines(DeviceFiles.Analytics).Select(line => JsonNode.Parse(line)!.AsObject())
            .Where(record => (string?)record["type"] == "event").Select(record => (string)record["name"]!).ToList();
        Assert.Equal(2, events.Count(name => name == "ad_impression"));
        // Each impression gives its own ad_impression event, but the threshold event may come
        // once, for the impression that crossed 0.1.
        Assert.Single(events, name => name == "ad_revenue_over_0_1");
        Assert.True(Core.GetService<BusinessLogicService>()!.PurchaseStatus!.WasPurchaseMade);
    }

    /// <summary>
    /// False both when no banner exists and when the existing ones are hidden.
    /// </summary>
    private bool BannerVisible() => _game.Device.Mediation.Banners.Any(b => b.IsVisible);

    // The selectors' parameters come from the demo server over loopback, in real time rather than in frames.
    private void WaitUntilBothReady() => _game.WaitUntil("the rewarded and the interstitial unit ready", () =>
        Core.GetService<AdvertisementsService>()?.GetAdUnitController<IRewardedAdResult>()?.IsReady == true
        && Core.GetService<AdvertisementsService>()?.GetAdUnitController<IInterstitialAdResult>()?.IsReady == true, Status);

    /// <summary>
    /// Collected when called, so a failed wait reports the units as they are at the time-out.
    /// </summary>
    private static string Status() => "status " + string.Join(" | ", AdsDebugOptions.Status());
}
