/*
 * Checks the first-ready, cross-promotion-first and cross-promotion-last selectors with scripted
 * providers whose preparations succeed or fail after a set number of frames. Select starts a
 * selection on the engine's main thread and steps the host until it answers. The tests then
 * compare the chosen provider, the PrepareCalls counts and the fall-back lines in the log.
 */
using Vantrel.Advertisements.Selectors;
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Selectors;

public sealed class SelectorTests : IDisposable
{
    private readonly AdsHost host = new();

    public void Dispose() => host.Dispose();

    private IAdUnitProvider<IInterstitialAdResult>? Select(ISelector<IInterstitialAdResult> selector, bool immediate, params IAdUnitProvider<IInterstitialAdResult>[] providers)
    {
        // Await enters the main thread too, but its argument, the SelectProvider call, is
        // evaluated before that, so the context has to be set here for the selection's
        // continuations.
        host.Enter();
        return host.Await(selector.SelectProvider([.. providers], "p", immediate, CancellationToken.None), gameSeconds: 75f, deltaSeconds: 0.25f);
    }

    private static CrossPromoScriptedProvider CrossPromo(Outcome prepare = Outcome.Succeed) => new(prepare);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ready_provider_is_chosen_at_once_and_nothing_is_prepared(bool immediate)
    {
        var a = Providers.Interstitial();
        var b = Providers.Interstitial();
        var c = Providers.Interstitial();
        // The ready provider is last in the list, so list order cannot explain the choice.
        c.MakeReady();
        Assert.Same(c, Select(new FirstReadySelector<IInterstitialAdResult>(), immediate, a, b, c));
        Assert.Equal(0, a.PrepareCalls + b.PrepareCalls + c.PrepareCalls);
    }

    /// <summary>
    /// The failure of a after 1 frame must not end the race, which b wins after 3.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_to_become_ready_wins_and_the_others_run_on(bool immediate)
    {
        var a = Providers.Interstitial(prepare: Outcome.Fail, prepareFrames: 1);
        var b = Providers.Interstitial(prepareFrames: 3);
        var c = Providers.Interstitial(prepareFrames: 30);
        Assert.Same(b, Select(new FirstReadySelector<IInterstitialAdResult>(), immediate, a, b, c));
        Assert.False(c.IsReady);
        // 40 frames are more than the 30 that c needs, so it becomes ready only if the finished
        // selection left its preparation running.
        host.Step(40);
        Assert.True(c.IsReady);
    }

    [Fact]
    public void When_every_preparation_fails_the_answer_is_null_after_the_last()
    {
        var a = Providers.Interstitial(prepare: Outcome.Fail, prepareFrames: 1);
        var b = Providers.Interstitial(prepare: Outcome.Fail, prepareFrames: 8);
        var task = new FirstReadySelector<IInterstitialAdResult>().SelectProvider([a, b], "p", false, CancellationToken.None);
        // After 4 frames a has failed but b, which needs 8, has not, so a null answer now would be
        // too early.
        host.Step(4);
        Assert.False(task.IsCompleted);
        Assert.Null(host.Await(task));
    }

    [Fact]
    public void Cross_promotion_first_without_a_cross_promotion_provider_acts_as_first_ready()
    {
        var a = Providers.Interstitial(prepareFrames: 2);
        Assert.Same(a, Select(new CrossPromoFirstSelector<IInterstitialAdResult>(), false, a));
        Assert.False(host.Logged("falling back"));
    }

    [Fact]
    public void Cross_promotion_first_falls_back_and_prepares_the_failed_provider_again()
    {
        var crossPromo = CrossPromo(Outcome.Fail);
        var other = Providers.Interstitial(prepareFrames: 20);
        Assert.Same(other, Select(new CrossPromoFirstSelector<IInterstitialAdResult>(), false, crossPromo, other));
        Assert.Equal(1, host.Count("[Advertisements:CrossPromoFirstSelector] CrossPromo provider was not ready, falling back."));
        // Cross-promotion is prepared once alone and once more in the fall-back next to the other
        // provider, hence 2 against 1.
        Assert.Equal((2, 1), (crossPromo.PrepareCalls, other.PrepareCalls));
    }

    /// <summary>
    /// The mediation attempt has no candidates and counts as not ready, so the line is logged even
    /// though nothing was tried.
    /// </summary>
    [Fact]
    public void Cross_promotion_last_with_only_a_cross_promotion_provider_logs_the_mediation_line_then_prepares_it()
    {
        var crossPromo = CrossPromo();
        Assert.Same(crossPromo, Select(new CrossPromoLastSelector<IInterstitialAdResult>(), false, crossPromo));
        Assert.True(host.Logged("[Advertisements:CrossPromoLastSelector] Mediation provider was not ready, falling back."));
        Assert.Equal(1, crossPromo.PrepareCalls);
    }

    [Fact]
    public void Cross_promotion_last_tries_the_mediation_provider_first()
    {
        var crossPromo = CrossPromo();
        var mediation = Providers.Interstitial(prepareFrames: 3);
        Assert.Same(mediation, Select(new CrossPromoLastSelector<IInterstitialAdResult>(), false, crossPromo, mediation));
        Assert.Equal(0, crossPromo.PrepareCalls);
    }

    /// <summary>
    /// An empty list must end without a wait and without a fall-back line.
    /// </summary>
    [Fact]
    public void An_empty_list_gives_null()
    {
        Assert.Null(Select(new FirstReadySelector<IInterstitialAdResult>(), false));
        Assert.Null(Select(new CrossPromoFirstSelector<IInterstitialAdResult>(), false));
        Assert.False(host.Logged("falling back"));
    }
}
