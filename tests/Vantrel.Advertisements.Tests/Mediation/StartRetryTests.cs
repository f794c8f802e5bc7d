/*
 * Checks how LevelPlayInitializer repeats a failed SDK start, with growing delays and a limit. The
 * host's script decides the outcome of each start, and the tests count "Init" journal entries
 * while time passes. The initializer is static, so its state is read from the class itself.
 */
using Vantrel.Advertisements.Mediation;
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Mediation;

public sealed class StartRetryTests
{
    [Fact]
    public void A_failed_start_is_retried_after_a_doubling_delay_subscribing_its_handlers_once_each_time()
    {
        using var host = new MediationHost("""{ "start": { "delaySeconds": 0.1, "outcomes": ["failure", "failure", "success"] } }""");
        LevelPlayInitializer.EnsureIronSourceIsInitialized(null);
        host.Settle(0.2);
        Assert.Single(host.Journal("Init"));

        host.Settle(LevelPlayInitializer.FirstRetryDelayMs / 1000.0);
        Assert.Equal(2, host.Journal("Init").Length);
        // The second delay is twice the first, so one more first delay is not enough; the next
        // wait completes it, with 0.2 seconds over for the start.
        host.Settle(LevelPlayInitializer.FirstRetryDelayMs / 1000.0);
        Assert.Equal(2, host.Journal("Init").Length);
        host.Settle(LevelPlayInitializer.FirstRetryDelayMs / 1000.0 + 0.2);

        Assert.Equal(3, host.Journal("Init").Length);
        Assert.True(LevelPlayInitializer.IsInitialized);
        Assert.Equal(1, host.Engine.Logs.Messages.Count(m => m.StartsWith("[LevelPlay] Initialization complete", StringComparison.Ordinal)));
    }

    [Fact]
    public void Retries_are_bounded_and_their_delay_is_capped()
    {
        using var host = new MediationHost("""{ "start": { "delaySeconds": 0, "outcomes": ["failure"] } }""");
        LevelPlayInitializer.EnsureIronSourceIsInitialized(null);
        // The five waits add up to 2 + 4 + 8 + 16 + 30 = 60 seconds, well inside 200.
        host.Settle(200);

        // The first start is not a retry, hence the plus one.
        Assert.Equal(LevelPlayInitializer.MaximumStartRetries + 1, host.Journal("Init").Length);
        Assert.False(LevelPlayInitializer.IsInitialized);
        Assert.True(host.Logged("[LevelPlay] Giving up after 6 failed starts"));
        Assert.Equal([2000, 4000, 8000, 16000, 30000, 30000], Enumerable.Range(1, 6).Select(LevelPlayInitializer.RetryDelayMs));
    }
}
