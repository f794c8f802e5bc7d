/*
 * Checks how an ad unit gets a provider ready, both through an interstitial controller and through
 * PrepareOrTimeout directly. A controller asks its selector for a provider, waits for it to report
 * a state, and on failure or time-out asks again with that provider removed. The wait ends with
 * true only for a ready provider; another state, the time-out or a cancellation ends it with
 * false. Scripted providers decide the outcome and the host's steps move game time.
 */
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Controllers;

public sealed class PreparationTests : IDisposable
{
    private readonly AdsHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_silent_provider_costs_the_full_time_out_then_the_selector_is_asked_without_it()
    {
        var silent = Providers.Interstitial(prepare: Outcome.Silent);
        var second = Providers.Interstitial(prepareFrames: 2);
        var selector = new InOrderSelector<IInterstitialAdResult>();
        var controller = host.Interstitial(selector, silent, second);
        var ready = 0;
        controller.Ready += () => ready++;

        // The time-out is 10000 ms. After 9.5 s the second provider must not have been touched;
        // one more second passes the limit, and the five extra frames cover its own two frames of
        // preparation.
        host.StepSeconds(9.5f);
        Assert.Equal((0, 0), (ready, second.PrepareCalls));
        host.StepSeconds(1f);
        host.Step(5);

        Assert.True(host.Logged("[Advertisements:PrepareOrTimeout] Prepare TIMEOUT 10000ms passed for IInterstitialAdResult, provider: ScriptedProvider`1"));
        // The selector is asked twice: first with both providers, then with the second alone.
        Assert.Equal([[silent, second], [second]], selector.Asked);
        Assert.True(ready > 0);
        Assert.Equal(AdState.Ready, controller.State);
        Assert.Same(second, controller.CurrentProvider);
        // The ended wait must have removed its handler; otherwise a late report from the silent
        // provider could still reach it.
        Assert.Null(silent.StateChanged);
    }

    [Fact]
    public void A_failed_provider_is_dropped_and_the_selector_chooses_among_the_rest()
    {
        var failing = Providers.Interstitial(prepare: Outcome.Fail);
        var second = Providers.Interstitial();
        var selector = new InOrderSelector<IInterstitialAdResult>();
        var controller = host.Interstitial(selector, failing, second);
        host.Step(10);
        // A reported failure moves on within a few frames, in contrast to the silent provider,
        // which uses up the whole time-out.
        Assert.Equal([[failing, second], [second]], selector.Asked);
        Assert.Equal(AdState.Ready, controller.State);
        Assert.True(host.Logged("[Advertisements:PrepareOrTimeout] Prepare FAILED for ScriptedProvider`1, state:PrepareFailed"));
    }

    [Fact]
    public void A_provider_that_is_ready_already_is_taken_without_Prepare()
    {
        var provider = Providers.Interstitial();
        provider.MakeReady();
        var controller = host.Interstitial(null, provider);
        var ready = 0;
        // Subscribing after the controller is built is early enough, because Ready is raised only
        // once the host steps.
        controller.Ready += () => ready++;
        host.Step(3);
        Assert.Equal((0, 1, AdState.Ready), (provider.PrepareCalls, ready, controller.State));
    }

    [Fact]
    public void Another_state_than_ready_while_preparing_fails_the_wait()
    {
        var provider = Providers.Interstitial(prepare: Outcome.Silent);
        var task = AdvertisementsExtensions.PrepareOrTimeout(provider, "p", CancellationToken.None);
        host.Step();
        // ShowFailed is not a preparation outcome, but any state other than ready settles the wait
        // as failed instead of letting it run to the time-out.
        provider.Report(AdState.ShowFailed);
        Assert.False(host.Await(task));
        Assert.True(host.Logged("Prepare FAILED - didn't result with provider ScriptedProvider`1  being ready, state:ShowFailed"));
    }

    [Fact]
    public void A_new_cycle_cancels_the_wait_of_the_running_one()
    {
        var provider = Providers.Interstitial(prepare: Outcome.Silent);
        var controller = host.Interstitial(new InOrderSelector<IInterstitialAdResult>(), provider);
        host.Step(3);
        Assert.Equal(1, provider.PrepareCalls);

        // Starts a second cycle while the first still waits. The first must end by cancellation,
        // not by time-out, and the provider is prepared again, which makes 2 calls.
        controller.Prepare();
        host.Step(3);
        Assert.True(host.Logged("[Advertisements : PrepareOrTimeout] Cancellation requested  IInterstitialAdResult, provider: ScriptedProvider`1"));
        Assert.Equal(2, provider.PrepareCalls);
        Assert.False(host.Logged("Prepare TIMEOUT"));
    }

    [Fact]
    public void A_cancelled_token_ends_the_wait_with_false()
    {
        var provider = Providers.Interstitial(prepare: Outcome.Silent);
        using var cancel = new CancellationTokenSource();
        var task = AdvertisementsExtensions.PrepareOrTimeout(provider, "p", 10000, cancel.Token);
        host.Step(2);
        cancel.Cancel();
        // Only 0.15 s of game time is allowed, far less than the 10 s time-out, so the false
        // result can come only from the cancellation.
        Assert.False(host.Await(task, gameSeconds: 3 * 0.05f));
        Assert.Null(provider.StateChanged);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_time_out_that_is_not_positive_waits_the_default(int timeoutMs)
    {
        var provider = Providers.Interstitial(prepare: Outcome.Silent);
        var task = AdvertisementsExtensions.PrepareOrTimeout(provider, "p", timeoutMs, CancellationToken.None);
        // Had 0 or -1 been used as given, the wait would be over long before 9.5 s. It is still
        // open here and ends with false later, after the default of 10000 ms.
        host.StepSeconds(9.5f);
        Assert.False(task.IsCompleted);
        Assert.False(host.Await(task));
        Assert.True(host.Logged($"[Advertisements:PrepareOrTimeout] Preparation time-out {timeoutMs} ms is not positive, using 10000 ms."));
    }

    [Fact]
    public void With_auto_prepare_off_nothing_prepares_and_the_unit_has_no_state()
    {
        host.Dispose();
        // Uses a configuration with automatic preparation off for interstitials. Since no cycle
        // starts by itself, the provider is not called and the controller still reports Default
        // after five frames.
        using var manual = new AdsHost(AdsHost.ManualInterstitial);
        var provider = Providers.Interstitial();
        var controller = manual.Interstitial(null, provider);
        manual.Step(5);
        Assert.Equal((0, AdState.Default), (provider.PrepareCalls, controller.State));
    }
}
