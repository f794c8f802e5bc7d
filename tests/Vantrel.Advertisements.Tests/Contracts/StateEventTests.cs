/*
 * Checks how a provider stores its state and tells subscribers about it, using a scripted provider
 * whose Report sets the state. The state is stored in every case; what varies is who is called and
 * what is logged.
 */
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Contracts;

public sealed class StateEventTests : IDisposable
{
    private readonly AdsHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_SetState_notifies_also_without_a_change()
    {
        var provider = Providers.Interstitial();
        var seen = new List<AdState>();
        provider.StateChanged += seen.Add;
        provider.Report(AdState.Ready);
        // Repeating the same state still notifies, so subscribers have to cope with duplicates.
        provider.Report(AdState.Ready);
        Assert.Equal([AdState.Ready, AdState.Ready], seen);
    }

    [Fact]
    public void A_show_state_without_subscribers_warns_with_count_zero_and_is_stored()
    {
        var provider = Providers.Interstitial();
        // Nobody listens here, so a show outcome would be lost unseen; the log line with a count
        // of 0 reveals that.
        provider.Report(AdState.Finished);
        Assert.Equal(AdState.Finished, provider.State);
        Assert.True(host.Logged("[Advertisements:ScriptedProvider`1] SetState Finished subscribers=0"));
    }

    [Theory]
    [InlineData(typeof(InvalidOperationException))]
    [InlineData(typeof(ArgumentException))]
    public void A_throwing_subscriber_is_logged_and_the_others_still_run(Type exceptionType)
    {
        var provider = Providers.Interstitial();
        var later = 0;
        // Added first, so that the counting subscriber runs only if the exception is caught for
        // each subscriber separately.
        provider.StateChanged += _ => throw (Exception)Activator.CreateInstance(exceptionType, "subscriber broke")!;
        provider.StateChanged += _ => later++;
        provider.Report(AdState.Clicked);
        Assert.Equal((AdState.Clicked, 1), (provider.State, later));
        Assert.True(host.Logged("[Advertisements:ScriptedProvider`1] Exception captured subscriber broke"));
    }

    [Fact]
    public void A_silent_change_stores_the_state_and_calls_nobody()
    {
        var provider = Providers.Interstitial();
        var calls = 0;
        provider.StateChanged += _ => calls++;
        // Stores the state without calling StateChanged; the log line names the previous state and
        // marks the change as silent.
        provider.SetStateWithoutNotify(AdState.Hidden);
        Assert.Equal((AdState.Hidden, 0), (provider.State, calls));
        Assert.True(host.Logged("[Advertisements:ScriptedProvider`1] : SetState : Hidden: was PreInitialization [silent state change]"));
    }
}
