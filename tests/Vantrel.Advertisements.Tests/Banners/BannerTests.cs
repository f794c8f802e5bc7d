/*
 * Drives a BannerController frame by frame through an AdsHost and checks what reaches scripted
 * providers, the events and the log. Banner() builds a controller with its providers and a
 * first-ready selector; a test then calls Show, Hide or Prepare, or sends fullscreen and focus
 * changes, and steps the host so that the controller's waiting work can advance. The host is
 * shared by the helpers and the test body, so a test that needs another configuration has to
 * replace it before calling Banner().
 */
using Vantrel.Advertisements.Banners;
using Vantrel.Advertisements.Events;
using Vantrel.Advertisements.Selectors;
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Banners;

public sealed class BannerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need another configuration dispose this host and put a new
    /// one in its place. Dispose() then ends whichever host is current.
    /// </summary>
    private AdsHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Enters the host before the controller is constructed, then initialises in two steps: the
    /// plain Initialize first, the one with providers and selector second. The spread copies the
    /// array into a new collection, and three frames pass before the test acts.
    /// </summary>
    private BannerController Banner(params IAdUnitProvider<IBannerAdResult>[] providers)
    {
        host.Enter();
        var controller = new BannerController();
        controller.Initialize();
        controller.Initialize([.. providers], new FirstReadySelector<IBannerAdResult>());
        host.Step(3);
        return controller;
    }

    /// <summary>
    /// Counts refresh rounds by their log line, so this text has to change together with the
    /// controller's message; otherwise the count stays at 0.
    /// </summary>
    private int Cycles() => host.Count("[Advertisements:BannerController] SwapTimer Calling ShowBannerAsync");

    [Fact]
    public void A_shown_banner_is_shown_again_every_refresh_period_and_a_second_show_is_refused()
    {
        var provider = new BannerScriptedProvider();
        var controller = Banner(provider);
        var finished = 0;
        // Finished marks the end of a show attempt, not the banner leaving the screen: it has been
        // raised once while OnScreen is still true.
        controller.Finished += _ => finished++;
        controller.Show("bottom");
        host.Step(10);
        Assert.True(provider.OnScreen);
        Assert.Equal((1, 1, 1), (provider.ShowCalls, Cycles(), finished));
        controller.Show("bottom");
        host.Step(3);
        Assert.Equal((1, 1), (controller.ShowIgnoredCount, Cycles()));
        // With a period of 25000 ms, a further 24.5 s must not bring a second show, while one more
        // second passes the limit and raises shows, cycles and finishes from 1 to 2. The
        // quarter-second steps keep the frame count low.
        host.StepSeconds(24.5f, 0.25f);
        Assert.Equal(1, provider.ShowCalls);
        host.StepSeconds(1f, 0.25f);
        Assert.Equal((2, 2, 2), (provider.ShowCalls, Cycles(), finished));
        Assert.True(host.Logged("[Advertisements:BannerController] SwapTimer Starting delay of 25000 ms"));
    }

    [Fact]
    public void A_fullscreen_ad_hides_the_banner_and_its_end_brings_it_back_unless_a_caller_hid_it()
    {
        var provider = new BannerScriptedProvider();
        var controller = Banner(provider);
        controller.Show("bottom");
        host.Step(10);
        // The fullscreen event takes the banner down and also stops the cycle, so the refresh
        // timer cannot put it back over the fullscreen ad.
        controller.OnAdEvent(new FullscreenAdShownEvent());
        Assert.False(provider.OnScreen);
        Assert.False(controller.IsCycling);
        // A show requested during the fullscreen ad is refused with a log line, yet the banner
        // returns once the ad is hidden.
        controller.Show("other");
        host.Step(5);
        Assert.True(host.Logged("[Advertisements:BannerController:ShowInternal] Not showing banner because isFullscreenAdShown is true"));
        Assert.False(provider.OnScreen);
        controller.OnAdEvent(new FullscreenAdHiddenEvent());
        host.Step(10);
        Assert.True(provider.OnScreen);

        // Hide() by a caller clears WasBannerShown. The next pair of fullscreen events therefore
        // finds no banner to restore and leaves the screen empty.
        controller.Hide();
        controller.OnAdEvent(new FullscreenAdShownEvent());
        controller.OnAdEvent(new FullscreenAdHiddenEvent());
        host.Step(10);
        Assert.False(provider.OnScreen);
        Assert.False(controller.WasBannerShown);
    }

    [Fact]
    public void An_attempt_without_a_ready_provider_shows_and_hides_nothing_but_still_finishes()
    {
        var failing = new BannerScriptedProvider(Outcome.Fail);
        var controller = Banner(failing);
        var finished = 0;
        controller.Finished += _ => finished++;
        // Read after set-up, so that only hides caused by Show are compared. The attempt must add
        // none, although it still raises Finished once.
        var hidesBefore = failing.Hides;
        controller.Show("bottom");
        host.Step(10);
        Assert.Equal((0, hidesBefore, 1), (failing.ShowCalls, failing.Hides, finished));
        // The attempt's end leaves the unit able to take a later show.
        controller.Hide();
        controller.Show("bottom");
        host.Step(5);
        Assert.Equal(0, controller.ShowIgnoredCount);
    }

    [Fact]
    public void Prepare_changes_only_the_placement()
    {
        var provider = new BannerScriptedProvider(prepareFrames: 2);
        var controller = Banner(provider);
        // Set-up may already have prepared the provider, so the count is compared with this value
        // instead of 0. Prepare("top") must leave it unchanged and only move the placement of the
        // default result.
        var calls = provider.PrepareCalls;
        controller.Prepare("top");
        host.Step(10);
        Assert.Equal(calls, provider.PrepareCalls);
        Assert.Equal("top", controller.GetDefaultResult().Placement);
    }

    [Fact]
    public void Showing_hides_the_other_banners_and_a_failing_hide_does_not_stop_the_rest()
    {
        var shown = new BannerScriptedProvider();
        // Stands between the other two providers, so its exception comes before the third one's
        // turn. The third still being hidden once shows that the loop goes on after the logged
        // failure.
        var broken = new BannerScriptedProvider(Outcome.Fail) { HideThrows = true };
        var other = new BannerScriptedProvider(Outcome.Fail);
        var controller = Banner(shown, broken, other);
        controller.Show("bottom");
        host.Step(10);
        Assert.Equal((1, 1, 0), (broken.Hides, other.Hides, shown.Hides));
        Assert.True(host.Logged("Exception while hiding BannerScriptedProvider: hide broke"));
        controller.Destroy();
        Assert.Equal((1, 1, 1), (shown.Destroys, broken.Destroys, other.Destroys));
        Assert.False(controller.IsShowing || controller.IsCycling);
    }

    [Fact]
    public void A_refresh_period_that_is_not_positive_is_replaced_by_the_default()
    {
        // The field initialiser has already started a host, so it is ended before the one with the
        // zero period starts. The controller reads its period on construction, hence Enter() comes
        // first.
        host.Dispose();
        host = new AdsHost("""{ "bannerRefreshTimeMs": 0 }""");
        host.Enter();
        Assert.Equal(25000, new BannerController().RefreshTime);
        Assert.True(host.Logged("[Advertisements:BannerController] bannerRefreshTimeMs 0 is not positive, using 25000 ms."));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Focus_is_followed_only_when_configured(bool follow)
    {
        host.Dispose();
        host = new AdsHost(follow ? """{ "destroyBannersOnFocusLost": true }""" : null);
        var provider = new BannerScriptedProvider();
        var controller = Banner(provider);
        controller.Show("bottom");
        host.Step(10);
        // Focus is global engine state, which the test sets back to true below.
        global::Engine.EngineLoop.SetApplicationFocused(false);
        host.Step(2);
        Assert.Equal(!follow, provider.OnScreen);
        global::Engine.EngineLoop.SetApplicationFocused(true);
        host.Step(2);
        Assert.True(provider.OnScreen);
        // When focus is followed, losing it removes the banner and regaining it calls Show again,
        // giving 2 calls. Otherwise the banner stays up and the first call remains the only one.
        Assert.Equal(follow ? 2 : 1, provider.ShowCalls);
    }

    [Fact]
    public void A_deinitialised_banner_no_longer_follows_the_focus_nor_cycles()
    {
        host.Dispose();
        host = new AdsHost("""{ "destroyBannersOnFocusLost": true }""");
        var provider = new BannerScriptedProvider();
        var controller = Banner(provider);
        controller.Show("bottom");
        host.Step(10);
        // Taken before Deinitialize, so the equality below covers both the deinitialisation and
        // the later focus loss: neither may call Hide on the provider. The 26 s that follow exceed
        // the 25 s period, so a surviving timer would show up as a second ShowCalls.
        var hides = provider.Hides;
        controller.Deinitialize();
        global::Engine.EngineLoop.SetApplicationFocused(false);
        host.Step(2);
        global::Engine.EngineLoop.SetApplicationFocused(true);
        host.StepSeconds(26f, 0.25f);
        Assert.Equal((hides, 1), (provider.Hides, provider.ShowCalls));
        Assert.False(controller.IsCycling);
    }

    [Fact]
    public void A_show_failure_ends_the_attempt_and_the_cycle_carries_on()
    {
        var provider = new BannerScriptedProvider();
        var controller = Banner(provider);
        var failed = 0;
        controller.ShowFailed += () => failed++;
        controller.Show("bottom");
        host.Step(10);
        // The provider reports the failure after its banner was shown. That ends the attempt at
        // once, without another frame, but leaves the timer running, so 26 s later the provider is
        // shown a second time.
        provider.Report(AdState.ShowFailed);
        Assert.Equal((1, false), (failed, controller.IsShowing));
        host.StepSeconds(26f, 0.25f);
        Assert.Equal(2, provider.ShowCalls);
    }
}
