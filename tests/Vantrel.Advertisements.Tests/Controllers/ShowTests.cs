/*
 * Exercises the show cycle of an interstitial controller: refusing overlapping shows, keeping
 * callbacks, ordering events and surviving listeners or providers that throw. Most tests take a
 * ready unit from PreparedUnit, call Show, then step the host so that the scripted provider can
 * finish after its showFrames. Nothing moves between steps, so asserting before a step checks what
 * happened synchronously and asserting after it checks what was deferred. The test framework
 * creates a new instance for each test, so the host field is not shared between them.
 */
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Controllers;

public sealed class ShowTests : IDisposable
{
    private readonly AdsHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns a unit that is already Ready. There is no Prepare call: the default host setup makes
    /// the controller prepare by itself, and five steps are enough for it. PrepareCalls is
    /// therefore already 1 when a test begins.
    /// </summary>
    private (InterstitialController Controller, ScriptedProvider<IInterstitialAdResult> Provider) PreparedUnit(int showFrames = 3, Outcome show = Outcome.Succeed)
    {
        var provider = Providers.Interstitial(show: show, showFrames: showFrames);
        var controller = host.Interstitial(null, provider);
        host.Step(5);
        Assert.Equal(AdState.Ready, controller.State);
        return (controller, provider);
    }

    [Fact]
    public void Shows_while_one_is_pending_or_running_are_refused_and_counted()
    {
        var (controller, provider) = PreparedUnit(showFrames: 5);
        // The first call is accepted and the next two are refused while it is pending. The fourth
        // comes after two of the five show frames, while the ad is running, which brings the count
        // to 3 with one provider show.
        controller.Show();
        controller.Show();
        controller.Show();
        host.Step(2);
        controller.Show();
        Assert.Equal((3, 1), (controller.ShowIgnoredCount, provider.ShowCalls));
        Assert.True(host.Logged("[Advertisements:InterstitialController:Show] Show was called while showing or pending, ignoring (count=3)."));
    }

    [Fact]
    public void A_result_callback_given_during_a_show_receives_that_shows_result()
    {
        var (controller, provider) = PreparedUnit(showFrames: 5);
        var results = new List<IInterstitialAdResult>();
        controller.Show(results.Add);
        host.Step(2);
        // This second Show is refused as a show, but its callback is kept and joins the first one,
        // so both receive the same result object.
        controller.Show(results.Add);
        host.Step(10);
        Assert.Equal(1, provider.ShowCalls);
        Assert.Equal(2, results.Count);
        Assert.Same(results[0], results[1]);
        Assert.True(results[0].WasSuccess);
        Assert.Equal(provider.GetType(), results[0].ProviderType);
    }

    [Fact]
    public void Prepare_with_a_callback_on_a_ready_unit_answers_every_waiting_callback_at_once()
    {
        var (controller, provider) = PreparedUnit();
        var answers = new List<bool>();
        var availability = new List<bool>();
        controller.AvailabilityChanged += availability.Add;
        // With no step in between, both answers must come from inside the Prepare calls. Each call
        // also raises AvailabilityChanged with true, although the unit was Ready before the
        // handler was added, and the provider is not prepared again.
        controller.Prepare(answers.Add);
        controller.Prepare(answers.Add);
        Assert.Equal([true, true], answers);
        Assert.Equal([true, true], availability);
        Assert.Equal(1, provider.PrepareCalls);
    }

    [Fact]
    public void A_show_without_a_prepared_provider_prepares_at_once_and_then_shows()
    {
        // The field's host is closed before another is opened, so two never live side by side.
        // Dispose closes it a second time after the test, so AdsHost.Dispose has to tolerate
        // repeated calls.
        host.Dispose();
        using var manual = new AdsHost(AdsHost.ManualInterstitial);
        var provider = Providers.Interstitial(prepareFrames: 3);
        var controller = manual.Interstitial(null, provider);
        var results = new List<IInterstitialAdResult>();
        // This setup leaves the unit unprepared, so Show has to start the three-frame preparation
        // itself and go on to show once it is ready, without a second call from the caller.
        controller.Show(results.Add);
        manual.Step(15);
        Assert.Equal((1, 1), (provider.PrepareCalls, provider.ShowCalls));
        Assert.True(Assert.Single(results).WasSuccess);
    }

    [Fact]
    public void A_unit_without_providers_fails_its_show_with_no_provider_available()
    {
        var controller = host.Interstitial(null);
        var order = new List<string>();
        controller.ShowFailed += () => order.Add("ShowFailed");
        controller.Finished += r => order.Add("Finished " + r.ErrorDescription);
        IInterstitialAdResult? result = null;
        controller.Show(r => result = r);
        host.Step(5);
        // Listeners hear ShowFailed before Finished, and the callback still receives a failed
        // result rather than null.
        Assert.Equal(["ShowFailed", "Finished No provider available"], order);
        Assert.False(result!.WasSuccess);
        Assert.False(controller.IsShowing);
    }

    [Fact]
    public void A_show_the_provider_fails_names_the_reason_and_the_provider()
    {
        var (controller, _) = PreparedUnit(show: Outcome.Fail);
        IInterstitialAdResult? result = null;
        controller.Show(r => result = r);
        host.Step(10);
        // The suffix `1 is the runtime's name for a generic type with one type parameter; renaming
        // the scripted provider changes this text.
        Assert.Equal("Show Failed Provider was: ScriptedProvider`1", result!.ErrorDescription);
        Assert.False(result.WasSuccess);
    }

    [Fact]
    public void A_provider_that_throws_on_Show_fails_the_show()
    {
        var (controller, provider) = PreparedUnit();
        // Set only after the unit is Ready, so that the exception comes from Show and not from
        // preparing.
        provider.ShowOutcome = Outcome.Throw;
        IInterstitialAdResult? result = null;
        controller.Show(r => result = r);
        host.Step(5);
        Assert.EndsWith("Exception while showing: show broke Provider was: ScriptedProvider`1", result!.ErrorDescription, StringComparison.Ordinal);
    }

    [Fact]
    public void Ready_reported_twice_during_a_show_is_raised_once_after_it()
    {
        var (controller, provider) = PreparedUnit(showFrames: 6);
        var events = new List<string>();
        controller.Ready += () => events.Add("Ready");
        controller.Finished += _ => events.Add("Finished");
        controller.Show();
        host.Step(3);
        // Both reports arrive while the six-frame show is running. The controller holds them back,
        // merges them into one and raises Ready only after Finished, so a Ready listener can call
        // Show without being refused.
        provider.Report(AdState.Ready);
        provider.Report(AdState.Ready);
        Assert.Empty(events);
        host.Step(10);
        Assert.Equal(["Finished", "Ready"], events);
    }

    [Fact]
    public void After_a_finished_show_a_second_finished_report_has_no_effect()
    {
        var (controller, provider) = PreparedUnit();
        var finished = 0;
        controller.Finished += _ => finished++;
        controller.Show();
        host.Step(8);
        // The show has already ended within the eight steps, so this late report must not raise
        // Finished again.
        provider.Report(AdState.Finished);
        host.Step(2);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_throwing_Finished_listener_neither_stops_the_result_callbacks_nor_keeps_them()
    {
        var (controller, _) = PreparedUnit();
        var results = 0;
        var later = 0;
        // The throwing listener is subscribed first on purpose. Invoking a C# event directly stops
        // at the first exception, so the counter after it is reached only if the controller guards
        // each listener separately.
        controller.Finished += _ => throw new InvalidOperationException("listener broke");
        controller.Finished += _ => later++;
        controller.Show(_ => results++);
        host.Step(8);
        Assert.Equal((1, 1), (results, later));
        Assert.True(host.Logged("[Advertisements:InterstitialController] Exception while invoking finish callbacks: System.InvalidOperationException: listener broke"));

        // Gives the unit time to prepare again. The second show passes no callback: results
        // staying at 1 proves the earlier callback was dropped in spite of the exception, while
        // the permanent listener counts to 2.
        host.StepSeconds(1.5f);
        controller.Show();
        host.Step(8);
        Assert.Equal((1, 2), (results, later));
    }

    [Fact]
    public void A_throwing_Ready_listener_is_logged_and_the_prepare_callbacks_and_other_listeners_still_run()
    {
        var provider = Providers.Interstitial(prepareFrames: 2);
        var controller = host.Interstitial(null, provider);
        var others = 0;
        var answers = new List<bool>();
        controller.Ready += () => throw new InvalidOperationException("ready broke");
        controller.Ready += () => others++;
        // Called before the two-frame preparation is done, so the callback waits and is answered
        // together with the Ready event whose first listener throws.
        controller.Prepare(answers.Add);
        host.Step(6);
        Assert.Equal(1, others);
        Assert.Equal([true], answers);
        Assert.True(host.Logged("ready broke"));
    }

    [Fact]
    public void Prepare_while_showing_is_refused_and_its_callback_answered_by_the_next_outcome()
    {
        var (controller, provider) = PreparedUnit(showFrames: 5);
        controller.Show();
        host.Step(2);
        var answers = new List<bool>();
        // The refusal concerns the preparation only. The callback stays queued, and the
        // preparation that follows the end of the show answers it, which is why PrepareCalls rises
        // to 2 below.
        controller.Prepare(answers.Add);
        Assert.True(host.Logged("[Advertisements:InterstitialController:Prepare] Prepare was called while showing or pending, is not allowed"));
        Assert.Empty(answers);
        Assert.Equal(1, provider.PrepareCalls);

        host.StepSeconds(1.5f);
        Assert.Equal([true], answers);
        Assert.Equal(2, provider.PrepareCalls);
    }
}
