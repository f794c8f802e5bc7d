/*
 * Covers the banner unit from both ends: tests call Show, Hide and Destroy on a Banner, or hand
 * BannerController.HandleAdEvent the events a device would send. Each test owns a UnitHost, fills
 * the queue, takes a banner and subscribes to its events before acting. The controller tracks live
 * banners by identifier in its banners dictionary, and the simulated device keeps the panel that
 * is actually drawn. Comparing those two with the raised events and the dispatched impressions and
 * clicks shows whether they stay in step.
 */
using Platform.Android.CrossPromotion;
using Platform.Device;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Units;

public sealed class BannerUnitTests
{
    private static BannerController Controller(UnitHost units) => (BannerController)units.Service.GetAdUnitController(AdUnit.Banner)!;

    private static WebViewAds WebViews => SimulatedDevice.Current!.WebViews;

    /// <summary>
    /// Returns a live list that grows as the ad raises events, in the order they come. Events
    /// raised before this call are missing from it, so subscribe before the step under test.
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
    public void A_banner_is_drawn_once_impressed_clicked_hidden_shown_again_and_replaced_by_the_next()
    {
        using var units = new UnitHost();
        // The space in the picture name is deliberate: the logged file URL must carry it as %20.
        units.Fill(AdUnit.Banner, HouseAdFiles.Entry("reef", pictureName: "reef banner.png"), HouseAdFiles.Entry("lagoon"));
        var first = units.Ad<Banner>(AdUnit.Banner);
        Assert.True(WebViews.IsBannerInitialized);
        var events = Record(first);

        first.Show();
        // The shown event travels back from the simulated device over later frames, so it has to
        // be waited for, not asserted right after Show.
        units.WaitUntil("the banner to report shown", () => events.Contains("shown"));
        var line = Assert.Single(units.Host.Engine.Logs.Messages, m => m.StartsWith($"[CP] Show banner with id {first.Identifier}. Host asset ", StringComparison.Ordinal));
        Assert.Contains("""Contents:{"$asset_path_0$":"file:///""", line, StringComparison.Ordinal);
        Assert.Contains("reef%20banner.png", line, StringComparison.Ordinal);
        Assert.True(WebViews.OpenPanel(HouseAdKind.Banner)!.ShowsPicture);
        units.Ui.Click(HouseAdPanel.InstallButtonName);
        units.WaitUntil("the click to come back", () => events.Contains("clicked"));
        first.Hide();
        first.Show();
        // One "shown" is already in the list from the first display, so only a count of two proves
        // the second one.
        units.WaitUntil("the banner to show again", () => events.Count(e => e == "shown") == 2);

        Assert.Equal(["shown", "clicked", "hidden", "shown"], events);
        // Two displays of the same banner still make one impression.
        Assert.Equal(["impression Banner", "click Banner"], units.Dispatched);
        Assert.True(first.DisplayedAdInfo.AlreadyClicked);

        // Taking and showing a second banner while the first is up makes the controller warn and
        // destroy the first. Its entry leaves the dictionary some frames later, hence the wait.
        var second = units.Ad<Banner>(AdUnit.Banner);
        second.Show();
        units.WaitUntil("the replaced banner to go", () => !Controller(units).banners.ContainsKey(first.Identifier));
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, units.Count("[CP] You've shown another banner w/o properly destroying previous banner."));
        // A destroyed banner throws on Show, unlike one that was only hidden, which was shown
        // again above.
        Assert.Throws<InvalidOperationException>(first.Show);

        second.Destroy();
        units.WaitUntil("the destroyed banner to go", () => Controller(units).banners.Count == 0);
        Assert.Null(WebViews.OpenPanel(HouseAdKind.Banner));
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData(" true", true)]
    [InlineData("yes", false)]
    [InlineData(null, false)]
    public void The_shown_flag_reads_only_true_in_any_case_and_a_failed_banner_is_destroyed(string? data, bool success)
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Banner, HouseAdFiles.Entry("reef"));
        var banner = units.Ad<Banner>(AdUnit.Banner);
        var events = Record(banner);

        // Calls the handler directly, so no panel is drawn and the data text alone decides the
        // outcome. Letter case and the leading space are tolerated; "yes" and null count as a
        // failed show.
        BannerController.HandleAdEvent(banner.Identifier, "shown", data!);

        Assert.Equal([success ? "shown" : "failed"], events);
        Assert.Equal(!success, banner.IsDestroyed);
        // A failed show also removes the banner from the controller, while a successful one stays
        // tracked until it is destroyed or replaced.
        Assert.Equal(success, Controller(units).banners.ContainsKey(banner.Identifier));
        Assert.Equal(success ? ["impression Banner"] : [], units.Dispatched);
        // Null interpolates to nothing, so for that row the expected line ends in "data: ." with
        // no value.
        Assert.Equal(1, units.Count($"[CP] Native callback from banner ad. adId: {banner.Identifier}, eventId: shown, data: {data}."));
    }

    [Fact]
    public void A_second_shown_event_raises_shown_again_without_a_second_impression()
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Banner, HouseAdFiles.Entry("reef"));
        var banner = units.Ad<Banner>(AdUnit.Banner);
        var events = Record(banner);

        BannerController.HandleAdEvent(banner.Identifier, "shown", "true");
        BannerController.HandleAdEvent(banner.Identifier, "shown", "true");
        // Gives a wrongly repeated impression time to appear before the list is compared.
        units.Settle();

        Assert.Equal(["shown", "shown"], events);
        Assert.Equal(["impression Banner"], units.Dispatched);
    }

    [Fact]
    public void A_banner_is_refused_over_a_full_screen_ad_and_stays_usable()
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Banner, HouseAdFiles.Entry("reef"));
        units.Fill(AdUnit.Interstitial, HouseAdFiles.Entry("lagoon"));
        var interstitial = units.Ad<Interstitial>(AdUnit.Interstitial);
        var banner = units.Ad<Banner>(AdUnit.Banner);
        var events = Record(banner);
        interstitial.Show();
        // The refusal depends on the service reporting a full-screen ad, so the banner may only be
        // tried once that flag is up.
        units.WaitUntil("the interstitial to cover the screen", units.Service.IsFullscreenAdCurrentlyDisplayed);

        banner.Show();
        units.Settle();
        Assert.Equal(["failed"], events);
        Assert.Equal(1, units.Count("[CP] Attempted to show a banner on top of a fullscreen ad. Cannot show a banner over the fullscreen ad."));
        Assert.Null(WebViews.OpenPanel(HouseAdKind.Banner));

        // Feeding the event straight to the controller ends the full-screen state without
        // operating the page's close button.
        InterstitialController.HandleAdEvent(interstitial.Identifier, "hidden", "");
        // The same banner object is used again: unlike a failed "shown" event, this refusal does
        // not destroy it.
        banner.Show();
        units.WaitUntil("the banner to show after the interstitial closed", () => events.Contains("shown"));
        Assert.False(banner.IsDestroyed);
    }

    [Theory]
    [InlineData("click", "[CP] Couldn't match banner on click event! Id: gone.")]
    [InlineData("shown", "[CP] Couldn't match banner on shown event! Id: gone.")]
    [InlineData("override", "[CP] Couldn't match banner on overriden event! Id: gone.")]
    [InlineData("unloaded", "[CP] Couldn't match banner on unload event! Id: gone.")]
    [InlineData("hidden", "[CP] Banner with id gone hidden.")]
    [InlineData("Shown", "[CP] Unrecognized ad event Shown for banner with id gone and data: d.")]
    public void Events_for_unknown_banners_or_ids_are_logged_and_change_nothing(string eventId, string line)
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Banner, HouseAdFiles.Entry("reef"));
        var banner = units.Ad<Banner>(AdUnit.Banner);
        var events = Record(banner);

        BannerController.HandleAdEvent("gone", eventId, "d");

        Assert.Equal(1, units.Count(line));
        Assert.Empty(events);
        Assert.False(banner.IsDestroyed);
        // The real banner must still be tracked after an event meant for another identifier.
        Assert.Single(Controller(units).banners);
    }

    [Fact]
    public void Banner_events_after_the_controller_stopped_are_dropped()
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Banner, HouseAdFiles.Entry("reef"));
        var banner = units.Ad<Banner>(AdUnit.Banner);
        var events = Record(banner);

        // HandleAdEvent is static, so device events can still arrive once the service has stopped.
        // It must then log and return without touching the banner.
        units.Service.Deinitialize();
        BannerController.HandleAdEvent(banner.Identifier, "shown", "true");

        Assert.Equal(1, units.Count("[CP] Banner event received, but the controller is not set!"));
        Assert.Empty(events);
    }

    [Fact]
    public void A_banner_destroyed_before_its_show_leaves_at_once_and_the_shown_banner_stays()
    {
        using var units = new UnitHost();
        units.Fill(AdUnit.Banner, HouseAdFiles.Entry("reef"), HouseAdFiles.Entry("lagoon"));
        var shown = units.Ad<Banner>(AdUnit.Banner);
        shown.Show();
        // Waits for the drawn panel itself, since the point is that this panel survives the other
        // banner's destruction.
        units.WaitUntil("the banner to be drawn", () => WebViews.OpenPanel(HouseAdKind.Banner) is not null);
        var unshown = units.Ad<Banner>(AdUnit.Banner);

        // This banner never reached the device, so destroying it must remove only its own entry
        // and must not close the panel that belongs to the shown one.
        unshown.Destroy();
        units.Settle();

        Assert.True(unshown.IsDestroyed);
        Assert.Equal([shown.Identifier], Controller(units).banners.Keys);
        Assert.NotNull(WebViews.OpenPanel(HouseAdKind.Banner));
    }
}
