/*
 * Pins how an interstitial controller repeats failed preparations, using a scripted provider and a
 * host whose clock moves only when a test steps it. Each test builds a unit, steps past or just
 * short of a retry moment, then reads the provider's PrepareCalls, the controller's state or the
 * host's log. Time adds up over successive StepSeconds calls, so the figures in a test are running
 * totals from the moment the unit was created.
 */
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Controllers;

public sealed class RetryTests : IDisposable
{
    private const string Retrying = "[Advertisements:InterstitialController] Retrying prepare after ";

    private readonly AdsHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Failed_preparations_retry_after_doubling_waits_up_to_128_seconds()
    {
        var provider = Providers.Interstitial(prepare: Outcome.Fail);
        host.Interstitial(null, provider);
        // The waits 1+2+4+...+128 s end at 255 s and the repeated 128 s wait ends at 383 s; the
        // next would end at 511 s. So 400 s holds nine retries, which with the first attempt makes
        // ten PrepareCalls. The line is logged when a wait ends, hence nine lines and not ten.
        host.StepSeconds(400f, 0.25f);
        Assert.Equal(
        [
            Retrying + "1000 ms, increasing time to 2000",
            Retrying + "2000 ms, increasing time to 4000",
            Retrying + "4000 ms, increasing time to 8000",
            Retrying + "8000 ms, increasing time to 16000",
            Retrying + "16000 ms, increasing time to 32000",
            Retrying + "32000 ms, increasing time to 64000",
            Retrying + "64000 ms, increasing time to 128000",
            Retrying + "128000 ms.",
            Retrying + "128000 ms.",
        ], host.Lines(Retrying));
        Assert.Equal(10, provider.PrepareCalls);
    }

    [Fact]
    public void The_first_retry_waits_one_second()
    {
        var provider = Providers.Interstitial(prepare: Outcome.Fail);
        host.Interstitial(null, provider);
        host.StepSeconds(0.9f);
        Assert.Equal(1, provider.PrepareCalls);
        host.StepSeconds(0.3f);
        Assert.Equal(2, provider.PrepareCalls);
    }

    [Fact]
    public void Ready_brings_the_wait_back_to_one_second()
    {
        var provider = Providers.Interstitial(prepare: Outcome.Fail);
        var controller = host.Interstitial(null, provider);
        // Retries fall at 1 s and 3 s, so at 3.5 s the pending wait is the 4 s one, due at 7 s.
        // The outcome is switched before then, and stepping on to 8 s lets that retry succeed.
        host.StepSeconds(3.5f);
        Assert.Equal(4000, controller.RetryDelayInterval);
        provider.PrepareOutcome = Outcome.Succeed;
        host.StepSeconds(4.5f);
        Assert.Equal(AdState.Ready, controller.State);
        Assert.Equal(1000, controller.RetryDelayInterval);

        controller.Show();
        // The finished show leads to a new preparation after the reset wait, so the newest line
        // names 1000 ms again and not 8000.
        host.StepSeconds(1.5f);
        Assert.Equal(Retrying + "1000 ms, increasing time to 2000", host.Lines(Retrying)[^1]);
    }

    [Fact]
    public void A_unit_without_providers_fails_once_and_does_not_retry()
    {
        var controller = host.Interstitial(null);
        var failed = 0;
        controller.PrepareFailed += () => failed++;
        // Ten seconds would cover retries at 1, 3 and 7 s, so a single failure proves that none
        // was scheduled.
        host.StepSeconds(10f, 0.25f);
        Assert.Equal(1, failed);
        Assert.Equal(1, host.Count("[Advertisements:InterstitialController:PrepareInternal] No providers were found."));
        Assert.Empty(host.Lines(Retrying));
    }

    [Fact]
    public void A_retry_waiting_when_the_unit_is_deinitialised_never_prepares()
    {
        var provider = Providers.Interstitial(prepare: Outcome.Fail);
        var controller = host.Interstitial(null, provider);
        host.StepSeconds(0.5f);
        controller.Deinitialize();
        host.StepSeconds(3f);
        Assert.Equal(1, provider.PrepareCalls);
        Assert.Empty(host.Lines(Retrying));
        // PrepareCalls alone could not tell a cancelled retry from one that ran and found no
        // provider; the missing message rules out the second.
        Assert.False(host.Logged("[Advertisements:InterstitialController:PrepareInternal] No providers were found."));
    }
}
