/*
 * Checks interstitial and rewarded ads, which share the WebViewFullscreenAd base, mostly by
 * running one test body for both units. Some tests go through the simulated device and click its
 * buttons; others pass event text straight to the controllers' static HandleAdEvent through
 * Handle. Results are read from the recorded events, the dispatched impressions and clicks, the
 * count of active ads and the controller's full-screen flag. That flag decides whether the service
 * reports the screen as covered, so several tests follow it from show to hide.
 */
using Platform.Android.CrossPromotion;
using Platform.Device;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Units;

public sealed class FullscreenUnitTests
{
    /// <summary>
    /// Feeds an event as the device would, without drawing a page. A null data value is passed
    /// through on purpose, and units other than Interstitial go to the rewarded controller.
    /// </summary>
    private static void Handle(AdUnit unit, string adId, string eventId, string? data)
    {
        if (unit == AdUnit.Interstitial)
            InterstitialController.HandleAdEvent(adId, eventId, data!);
        else
            RewardedController.HandleAdEvent(adId, eventId, data!);
    }

    /// <summary>
    /// Each controller is cast to its own class to reach its activeAds. An ad counts from the time
    /// it is handed out, before any show, until its hide.
    /// </summary>
    private static int ActiveAds(UnitHost units, AdUnit unit) => unit == AdUnit.Interstitial
        ? ((InterstitialController)units.Service.GetAdUnitController(unit)!).activeAds.Count
        : ((RewardedController)units.Service.GetAdUnitController(unit)!).activeAds.Count;

    /// <summary>
    /// Reads one unit's own flag, whereas the service's IsFullscreenAdCurrentlyDisplayed gives the
    /// answer for the service as a whole.
    /// </summary>
    private static bool FullscreenFlag(UnitHost units, AdUnit unit) => ((IFullscreenAdController)units.Service.GetAdUnitController(unit)!).IsCurrentlyDisplayingFullscreenAd;

    /// <summary>
    /// Keeps the order in which the ad raises its events. Only events after this call are seen.
    /// </summary>
    private static List<string> Record(IAd ad)
    {
        var events = new List<string>();
        ad.Shown += () => events.Add("shown");
        ad.ShowFailed += () => events.Add("failed");
        ad.Clicked += () => events.Add("clicked");
        ad.Hidden += () => events.Add("hidden");
        return events;
    }

    [Fact]
    public async Task The_full_screen_units_rehearse_their_first_show_on_a_worker_without_failing()
    {
        var rehearsal = FullscreenShowRehearsal.Start();
        // The time limit turns a hung rehearsal into a failed test.
        await rehearsal.WaitAsync(TimeSpan.FromSeconds(120));

        Assert.True(rehearsal.IsCompletedSuccessfully, rehearsal.Exception?.ToString());
        // A later Start hands back the same task, so the rehearsal is not repeated.
        Assert.Same(rehearsal, FullscreenShowRehearsal.Start());
    }

    [Theory]
    [InlineData(AdUnit.Interstitial, "interstitial")]
    [InlineData(AdUnit.Rewarded, "rewarded")]
    public void A_page_is_drawn_sends_its_impression_once_counts_a_click_and_finishes_after_its_close(AdUnit unit, string name)
    {
        using var units = new UnitHost();
        // The space and the "#" test the escaping. An unescaped "#" would begin a URL fragment and
        // cut the file name short, so the log must show %20 and %23.
        units.Fill(unit, HouseAdFiles.Entry("reef", pictureName: "reef art #1.png"), HouseAdFiles.Entry("lagoon"));
        var ad = units.Ad<WebViewFullscreenAd>(unit);
        var events = Record(ad);

        ad.Show();
        units.WaitUntil("the page to report shown", () => events.Contains("shown"));
        // Both the unit's own flag and the service-wide answer must be up once the page has
        // reported shown.
        Assert.True(FullscreenFlag(units, unit) && units.Service.IsFullscreenAdCurrentlyDisplayed());
        var line = Assert.Single(units.Host.Engine.Logs.Messages, m => m.StartsWith($"[CP] Show {name} with id {ad.Identifier}. Host asset ", StringComparison.Ordinal));
        Assert.Contains("reef%20art%20%231.png", line, StringComparison.Ordinal);
        Assert.Contains("\"$platform_name$\":\"googlePlay\"", line, StringComparison.Ordinal);
        Assert.True(SimulatedDevice.Current!.WebViews.OpenPanel(unit == AdUnit.Interstitial ? HouseAdKind.Interstitial : HouseAdKind.Rewarded)!.ShowsPicture);

        units.Ui.Click(HouseAdPanel.InstallButtonName);
        units.WaitUntil("the click to come back", () => events.Contains("clicked"));
        units.Ui.Click(HouseAdPanel.CloseButtonName);
        // Hidden comes some frames after the close button, so the final state can only be checked
        // once it has been recorded.
        units.WaitUntil("the ad to finish", () => events.Contains("hidden"));

        Assert.Equal(["shown", "clicked", "hidden"], events);
        // One impression and one click for the whole visit, each named after its unit.
        Assert.Equal([$"impression {unit}", $"click {unit}"], units.Dispatched);
        Assert.True(ad.DisplayedAdInfo.AlreadyClicked && ad.IsDestroyed);
        Assert.Equal(0, ActiveAds(units, unit));
        Assert.False(FullscreenFlag(units, unit));
        // Finishing the first of the two queued ads leaves the queue's index at 1, the second
        // entry.
        Assert.Equal(1, ((AdUnitControllerBase)units.Service.GetAdUnitController(unit)!).queues["default"].currentAdIndex);
    }

    /// <summary>
    /// Both event names mean a hide. The data is trimmed and compared without case, so " true "
    /// grants the reward, while "1", "yes" and null do not.
    /// </summary>
    [Theory]
    [InlineData("hidden", "TRUE", true)]
    [InlineData("OnAdHidden", " true ", true)]
    [InlineData("hidden", "false", false)]
    [InlineData("hidden", "1", false)]
    [InlineData("OnAdHidden", "yes", false)]
    [InlineData("hidden", null, false)]
    public void A_rewarded_ad_rewards_exactly_when_the_hide_events_data_reads_true_a_frame_after_the_close(string eventId, string? data, bool granted)
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Rewarded, HouseAdFiles.Entry("reef"));
        var ad = units.Ad<Rewarded>(AdUnit.Rewarded);
        var order = new List<string>();
        ad.HiddenWithResult += reward => order.Add("result " + reward);
        ad.Hidden += () => order.Add("hidden");

        Handle(AdUnit.Rewarded, ad.Identifier, "shown", "true");
        Handle(AdUnit.Rewarded, ad.Identifier, eventId, data);
        // Nothing may be raised inside the handler call itself; the result and the hide follow on
        // a later frame.
        Assert.Empty(order);
        units.Settle(2);

        // The result comes before Hidden, so a listener on Hidden can rely on the reward being
        // settled.
        Assert.Equal([$"result {granted}", "hidden"], order);
        Assert.Equal(granted, ad.GrantReward);
        Assert.False(FullscreenFlag(units, AdUnit.Rewarded));
    }

    [Fact]
    public void A_close_the_game_asks_for_never_rewards_and_sends_nothing_to_the_device()
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Rewarded, HouseAdFiles.Entry("reef", block: """{"title": "Reef", "rewardSeconds": 0}"""));
        var ad = units.Ad<Rewarded>(AdUnit.Rewarded);
        var rewards = new List<bool>();
        ad.HiddenWithResult += rewards.Add;
        ad.Show();
        units.WaitUntil("the page to report shown", () => FullscreenFlag(units, AdUnit.Rewarded));

        // Hidden by the game and not by the device, so no "true" ever arrives and the result must
        // be false.
        ad.Hide();
        units.Settle(2);

        Assert.Equal([false], rewards);
        Assert.False(ad.GrantReward);
        // The panel is still open, which shows that Hide changed only the ad's state and sent no
        // close to the device.
        Assert.NotNull(SimulatedDevice.Current!.WebViews.OpenPanel(HouseAdKind.Rewarded));
    }

    [Theory]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void A_split_page_counts_clicks_and_impressions_per_app_with_that_apps_links(AdUnit unit)
    {
        using var units = new UnitHost();
        units.Fill(unit, HouseAdFiles.Entry("pack"));
        var ad = units.Ad<WebViewFullscreenAd>(unit);
        var events = Record(ad);

        // The plain "shown" event brings the page's own impression; the per-app ones come from the
        // "impression" event below.
        Handle(unit, ad.Identifier, "shown", "true");
        Handle(unit, ad.Identifier, "click", """{"platformId": "com.example.skyharbor", "links": []}""");
        // Three apps with one, no and two links. Each gives one dispatch in the listed order, and
        // the app with no links is still dispatched, with an empty list.
        Handle(unit, ad.Identifier, "impression", """{"data": [{"platformId": "a", "links": ["http://127.0.0.1/i?a"]}, {"platformId": "b", "links": []}, {"platformId": "c", "links": ["http://127.0.0.1/i?c1", "http://127.0.0.1/i?c2"]}]}""");
        // A repeated shown event raises Shown again but adds no second page impression, as the
        // expected lists confirm.
        Handle(unit, ad.Identifier, "shown", "true");
        units.Settle();

        Assert.Equal(
            [$"impression {unit}", $"click {unit} com.example.skyharbor []", "app impression [http://127.0.0.1/i?a]", "app impression []", "app impression [http://127.0.0.1/i?c1,http://127.0.0.1/i?c2]"],
            units.Dispatched);
        Assert.Equal(["shown", "clicked", "shown"], events);
        // The clicked app is remembered by its id, and the ad as a whole counts as clicked too.
        Assert.Equal(["com.example.skyharbor"], ad.DisplayedAdInfo.AlreadyClickedSplit!);
        Assert.True(ad.DisplayedAdInfo.AlreadyClicked);
    }

    /// <summary>
    /// Rows marked true aim at the real ad with unreadable data or an unrecognized event. "[1, 2]"
    /// is valid JSON but not the expected object, so it is dropped like the broken text. Rows
    /// marked false use an identifier no ad holds, and the log wording differs slightly between the
    /// units.
    /// </summary>
    [Theory]
    [InlineData(AdUnit.Interstitial, true, "click", "{broken", "[CP] Dropped the 'click' event: its data is not readable: {broken")]
    [InlineData(AdUnit.Rewarded, true, "impression", "[1, 2]", "[CP] Dropped the 'impression' event: its data is not readable: [1, 2]")]
    [InlineData(AdUnit.Interstitial, true, "closed", "x", "[CP] Unrecognized ad event closed for interstitial with id {id} and data: x.")]
    [InlineData(AdUnit.Interstitial, false, "click", "click", "Received a 'clicked' event for interstitial which is no longer available.")]
    [InlineData(AdUnit.Rewarded, false, "click", "", "Received a 'clicked' event for rewarded which is no longer available.")]
    [InlineData(AdUnit.Interstitial, false, "hidden", "", "Received a 'hidden' event for interstitial which is no longer available.")]
    [InlineData(AdUnit.Rewarded, false, "OnAdHidden", "true", "Received a 'hidden' event for rewarded which is no longer available.")]
    [InlineData(AdUnit.Interstitial, false, "shown", "true", "Received an 'executed' event for interstitial which is no longer available.")]
    [InlineData(AdUnit.Rewarded, false, "shown", "true", "Received an 'executed' event for rewarded which is no longer available.")]
    [InlineData(AdUnit.Interstitial, false, "impression", """{"data": []}""", "Received an 'impression' event for interstitial which is no longer available.")]
    [InlineData(AdUnit.Rewarded, false, "impression", """{"data": []}""", "Received a 'impress' event for rewarded which is no longer available.")]
    public void Events_for_unknown_ads_unknown_ids_or_unreadable_data_are_logged_and_change_nothing(AdUnit unit, bool known, string eventId, string data, string line)
    {
        using var units = new UnitHost();
        units.Fill(unit, HouseAdFiles.Entry("reef"));
        var ad = units.Ad<WebViewFullscreenAd>(unit);
        var events = Record(ad);
        var adId = known ? ad.Identifier : "3f2c8a1e-0000-4000-8000-000000000000";

        Handle(unit, adId, eventId, data);
        units.Settle();

        // Attribute values must be constants, so the line carries "{id}" and the real identifier
        // is filled in here.
        Assert.Equal(1, units.Count(line.Replace("{id}", adId, StringComparison.Ordinal)));
        Assert.Empty(events);
        Assert.Empty(units.Dispatched);
        // The one ad taken from the queue stays active and the screen stays unflagged, even where
        // the event named that ad.
        Assert.Equal(1, ActiveAds(units, unit));
        Assert.False(FullscreenFlag(units, unit));
    }

    [Theory]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void A_page_that_fails_to_show_keeps_the_screen_flagged_until_its_hide(AdUnit unit)
    {
        using var units = new UnitHost();
        units.Fill(unit, HouseAdFiles.Entry("reef"));
        var ad = units.Ad<WebViewFullscreenAd>(unit);
        var events = Record(ad);

        // The trailing space and capital letter do not matter: anything that does not read as true
        // is a failed show.
        Handle(unit, ad.Identifier, "shown", "False ");
        Assert.Equal(["failed"], events);
        // A failed show raises the flag as well and keeps the ad active, without sending an
        // impression. Only the "hidden" event releases both, so code waiting for a free screen
        // depends on that event arriving.
        Assert.True(FullscreenFlag(units, unit));
        Assert.Equal(1, ActiveAds(units, unit));
        Assert.Empty(units.Dispatched);

        Handle(unit, ad.Identifier, "hidden", "");
        Assert.False(FullscreenFlag(units, unit));
        Assert.Equal(0, ActiveAds(units, unit));
    }

    [Theory]
    [InlineData(AdUnit.Interstitial, "[CP] Interstitial event received, but the controller is not set!")]
    [InlineData(AdUnit.Rewarded, "[CP] Rewarded event received, but the controller is not set!")]
    public void Events_after_the_controller_stopped_are_dropped_and_the_flag_is_cleared(AdUnit unit, string error)
    {
        using var units = new UnitHost();
        units.Fill(unit, HouseAdFiles.Entry("reef"));
        var ad = units.Ad<WebViewFullscreenAd>(unit);
        Handle(unit, ad.Identifier, "shown", "true");
        // Subscribed after the shown event, so an empty list means nothing was raised from the
        // shutdown onwards.
        var events = Record(ad);

        units.Service.Deinitialize();
        Handle(unit, ad.Identifier, "hidden", "");

        Assert.Equal(1, units.Count(error));
        Assert.Empty(events);
        // The late "hidden" event was dropped, yet the flag raised earlier must be down; otherwise
        // the screen would look covered for good.
        Assert.False(FullscreenFlag(units, unit));
    }

    [Theory]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void A_destroyed_ad_is_not_shown_and_raises_nothing(AdUnit unit)
    {
        using var units = new UnitHost();
        units.Fill(unit, HouseAdFiles.Entry("reef"));
        var ad = units.Ad<WebViewFullscreenAd>(unit);
        var events = Record(ad);

        ad.Destroy();
        // Showing a destroyed full-screen ad logs the message and returns, whereas a destroyed
        // banner throws.
        ad.Show();
        units.Settle();

        Assert.Equal(1, units.Count("This ad is disposed and should no longer be used. Request new ad through the service."));
        Assert.Empty(events);
        Assert.Null(SimulatedDevice.Current!.WebViews.OpenPanel(unit == AdUnit.Interstitial ? HouseAdKind.Interstitial : HouseAdKind.Rewarded));
    }

    [Fact]
    public void An_ad_without_a_creative_file_is_shown_without_its_asset_path()
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Interstitial, HouseAdFiles.Entry("reef", pictureName: null));
        var ad = units.Ad<Interstitial>(AdUnit.Interstitial);
        var events = Record(ad);

        ad.Show();
        units.WaitUntil("the page to report shown", () => events.Contains("shown"));

        var line = Assert.Single(units.Host.Engine.Logs.Messages, m => m.StartsWith("[CP] Show interstitial with id ", StringComparison.Ordinal));
        // "Contents:" is 9 characters long, so the slice starts at the opening brace, and ^1 drops
        // the single character that follows the JSON.
        var contents = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(line[(line.IndexOf("Contents:", StringComparison.Ordinal) + 9)..^1])!;
        // The whole dictionary is compared, so a leftover asset path entry for the missing picture
        // would fail the test.
        Assert.Equal(new Dictionary<string, string> { ["document.getElementById('main_video').pause();"] = "\n", ["$platform_name$"] = "googlePlay" }, contents);
    }

    /// <summary>
    /// Only Android and iPhone have names of their own; the two desktop platforms both give
    /// "not-supported". The content is built directly with no creative, so no host or device is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("googlePlay", Engine.App.RuntimePlatform.Android)]
    [InlineData("ios", Engine.App.RuntimePlatform.IPhonePlayer)]
    [InlineData("not-supported", Engine.App.RuntimePlatform.LinuxPlayer)]
    [InlineData("not-supported", Engine.App.RuntimePlatform.WindowsPlayer)]
    public void The_page_learns_the_platform_it_runs_on(string name, Engine.App.RuntimePlatform platform) =>
        Assert.Contains($"\"$platform_name$\":\"{name}\"", WebViewPage.FullscreenContent(null, platform), StringComparison.Ordinal);
}
