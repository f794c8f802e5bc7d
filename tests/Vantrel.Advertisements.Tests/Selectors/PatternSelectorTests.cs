/*
 * Runs PatternSelector for interstitials against scripted providers on a simulated host. A test
 * typically writes its SelectorData through Selector, builds candidates with Mediation and
 * CrossPromo, and calls Select, which steps the engine until the selection task ends. Where the
 * follow-up matters, Shown feeds the result back through OnFinished, which moves the pattern on
 * and sends a pending report. The assertions then read the chosen provider, LastSelectionReason,
 * the tracking parameters, the warnings and the analytics events.
 */
using Vantrel.Advertisements.Selectors;
using Vantrel.Advertisements.Selectors.PatternSelector;
using Vantrel.Advertisements.Tests.Support;
using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.Tests.Selectors;

public sealed class PatternSelectorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no two cases share a host,
    /// and Dispose closes it after the case.
    /// </summary>
    private readonly PatternHost host = new PatternHost().With(source: true, analytics: true, businessLogic: true);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The plain provider implements neither ICrossPromoProvider nor IBiddingProvider, which is why
    /// the selector treats it as mediation. With ready false it has to be prepared first, and
    /// prepare and frames script how that ends and after how many frames.
    /// </summary>
    private static ScriptedProvider<IInterstitialAdResult> Mediation(bool ready = true, Outcome prepare = Outcome.Succeed, int frames = 1)
    {
        var provider = Providers.Interstitial(prepare, frames);
        if (ready)
            provider.MakeReady();
        return provider;
    }

    private static CrossPromoScriptedProvider CrossPromo(bool ready = true, Outcome prepare = Outcome.Succeed)
    {
        var provider = new CrossPromoScriptedProvider(prepare);
        if (ready)
            provider.MakeReady();
        return provider;
    }

    /// <summary>
    /// The record goes to the source before the selector exists, so whenever the selector loads its
    /// parameters it finds this test's values.
    /// </summary>
    private PatternSelector<IInterstitialAdResult> Selector(SelectorData record)
    {
        host.Source.Record = record;
        return new PatternSelector<IInterstitialAdResult>();
    }

    private IAdUnitProvider<IInterstitialAdResult>? Select(PatternSelector<IInterstitialAdResult> selector, bool immediate, params IAdUnitProvider<IInterstitialAdResult>[] providers)
    {
        // The selection needs engine frames to progress, so the task is started here and the
        // engine stepped below until it ends; blocking on it directly would hang.
        var task = selector.SelectProvider([.. providers], "p", immediate, CancellationToken.None);
        // The limit of 120 at 0.05 a step allows about 2400 steps, which leaves room for the
        // longest timeoutMs used here, 45000.
        host.Engine.WaitUntil("the selection to end", () => task.IsCompleted, 120f, () => host.Engine.LogTail(), deltaSeconds: 0.05f);
        // The task has ended by now, so this does not block, and a failure surfaces as its own
        // exception instead of an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    private static IAdUnitProvider<IInterstitialAdResult>? Ended(Task<IAdUnitProvider<IInterstitialAdResult>?> task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// The result carries only the type of the provider, not the instance. A null provider gives a
    /// null ProviderType, the case that OnFinished logs as an error.
    /// </summary>
    private static void Shown(PatternSelector<IInterstitialAdResult> selector, IAdUnitProvider<IInterstitialAdResult>? provider, bool success = true) =>
        selector.OnFinished(new InterstitialAdResult("p") { WasSuccess = success, ProviderType = provider?.GetType() });

    private bool Logged(string fragment) => host.Warnings(fragment) > 0;

    /// <summary>
    /// With "mcm" the steps are mediation, cross-promotion, mediation. Three successful shows play
    /// them in order, the fourth selection loops back to the first step, and its show moves the
    /// position to the second.
    /// </summary>
    [Fact]
    public void The_default_pattern_moves_on_after_successful_shows_only_and_loops()
    {
        var selector = Selector(new SelectorData { defaultPattern = "mcm" });
        var mediation = Mediation();
        var crossPromo = CrossPromo();
        var played = new List<IAdUnitProvider<IInterstitialAdResult>?>();
        for (var i = 0; i < 4; i++)
        {
            var chosen = Select(selector, false, mediation, crossPromo);
            played.Add(chosen);
            Shown(selector, chosen);
        }

        // The failed show must leave the position on the second step, so the fifth selection is
        // cross-promotion. Had it counted, the third step, mediation, would come up.
        Shown(selector, mediation, success: false);
        played.Add(Select(selector, false, mediation, crossPromo));
        Assert.Equal([mediation, crossPromo, mediation, mediation, crossPromo], played);
        // Cross-promotion was chosen twice, in the second and fifth selections, and each choice
        // added one tracking entry.
        Assert.Equal([("af_sub3", "pattern-fill"), ("af_sub3", "pattern-fill")], crossPromo.Tracking);
        Assert.Equal(SelectionReason.PatternFill, selector.LastSelectionReason);
        Assert.Same(PatternSelectorBase.ParameterDict[AdUnit.Interstitial], selector.Parameters);
    }

    [Fact]
    public void A_payer_plays_the_payer_pattern_and_its_position_is_stored()
    {
        var selector = Selector(new SelectorData { payerPatternOn = true, payerPattern = "cm" });
        // This is set after the selector was built and still takes effect, so the payer status is
        // not captured in the constructor.
        host.BusinessLogic.Status.WasPurchaseMade = true;
        var crossPromo = CrossPromo();
        var chosen = Select(selector, false, Mediation(), crossPromo);
        Assert.Same(crossPromo, chosen);
        Assert.Equal(PatternEntryPlayer.PayerName, selector.Parameters!.CurrentPlayer!.Name);
        Assert.Equal(SelectionReason.PayerPatternFill, selector.LastSelectionReason);
        Shown(selector, chosen);
        // One successful show moves "cm" from position 0 to 1, and that new position is what the
        // preferences hold under a key naming the pattern and the ad unit.
        Assert.Equal(1, Engine.Storage.Prefs.Store.GetInt("PatternSelector_PayerPatternIndex_Interstitial"));
    }

    /// <summary>
    /// The step "b" asks for a bidding provider and none is offered, so the ready mediation
    /// provider steps in and the choice is marked as a misconfiguration, not as a pattern fill.
    /// </summary>
    [Fact]
    public void A_step_without_its_provider_falls_back_to_mediation()
    {
        var selector = Selector(new SelectorData { defaultPattern = "b" });
        var mediation = Mediation();
        Assert.Same(mediation, Select(selector, false, mediation, CrossPromo()));
        Assert.True(Logged("Pattern entry Bidding has no available provider (default pattern), falling back to available provider Mediation  (IsReady=true) "));
        Assert.Equal(SelectionReason.MisconfigurationFill, selector.LastSelectionReason);
    }

    /// <summary>
    /// Revenue is per impression and the threshold per thousand: 0.004 gives 4, below 5, so
    /// cross-promotion wins, while 0.005 gives exactly 5 and mediation wins. Equality therefore
    /// counts for mediation.
    /// </summary>
    [Theory]
    [InlineData(0.004, false)]
    [InlineData(0.005, true)]
    public void The_ecpm_comparison_picks_mediation_only_above_the_threshold(double revenue, bool mediationWins)
    {
        var selector = Selector(new SelectorData { ecpmOn = true, ecpmThreshold = 5f });
        var mediation = Mediation();
        mediation.ExpectedRevenue = revenue;
        var crossPromo = CrossPromo();
        Assert.Same(mediationWins ? mediation : crossPromo, Select(selector, false, mediation, crossPromo));
        Assert.Equal(mediationWins ? SelectionReason.CrossPromoNotSelected : SelectionReason.EcpmFill, selector.LastSelectionReason);
    }

    /// <summary>
    /// The reason depends on whether mediation has already been shown by this selector: without an
    /// earlier show the fill is a PreFill, after one it is a NoFill. Tracking value and event name
    /// follow the reason.
    /// </summary>
    [Theory]
    [InlineData(false, SelectionReason.PreFill, "pre-fill", "cp_pre_fill")]
    [InlineData(true, SelectionReason.NoFill, "no-fill", "cp_no_fill")]
    public void In_show_mode_a_ready_cross_promotion_fills_for_mediation_and_its_show_is_reported(bool mediationShownBefore, SelectionReason reason, string tracking, string eventName)
    {
        var selector = Selector(new SelectorData { defaultPattern = "m" });
        var mediation = Mediation(ready: false);
        var crossPromo = CrossPromo();
        // The pattern has the single step "m", so this show loops back to the same step and
        // changes only the history, not what the next selection asks for.
        if (mediationShownBefore)
            Shown(selector, mediation);
        Assert.Same(crossPromo, Select(selector, true, mediation, crossPromo));
        // An immediate selection must answer from what is ready now, so the unready mediation
        // provider is not asked to prepare.
        Assert.Equal(0, mediation.PrepareCalls);
        Assert.Equal(reason, selector.LastSelectionReason);
        Assert.Equal(("af_sub3", tracking), Assert.Single(crossPromo.Tracking));
        // The report is only held at selection time. It goes out as an event once the show
        // finishes, and is then cleared so that it cannot be sent twice.
        Assert.NotNull(selector.PendingReport);
        Shown(selector, crossPromo);
        var (name, parameters) = Assert.Single(host.Analytics.Events);
        Assert.Equal((eventName, "Interstitial", reason.ToString()), (name, parameters["adUnitName"], parameters["reason"]));
        Assert.Null(selector.PendingReport);
    }

    /// <summary>
    /// Same situation as a PreFill, but IsOfflineFill takes precedence over that reason and
    /// suppresses the analytics event; a warning is logged in its place.
    /// </summary>
    [Fact]
    public void An_offline_fill_is_not_reported()
    {
        var selector = Selector(new SelectorData { defaultPattern = "m" });
        var crossPromo = CrossPromo();
        crossPromo.IsOfflineFill = true;
        Assert.Same(crossPromo, Select(selector, true, Mediation(ready: false), crossPromo));
        Assert.Equal(SelectionReason.OfflineFill, selector.LastSelectionReason);
        Shown(selector, crossPromo);
        Assert.Empty(host.Analytics.Events);
        Assert.True(Logged("Not reporting missing impression as it happened in OfflineFill mode"));
    }

    [Fact]
    public void Without_mediation_the_bidding_provider_takes_its_role()
    {
        var selector = Selector(new SelectorData { defaultPattern = "m" });
        var bidding = new BiddingScriptedProvider();
        bidding.MakeReady();
        // Cross-promotion comes first in the list and is ready too, so the bidding provider is
        // chosen for the role it takes over, not for its position.
        Assert.Same(bidding, Select(selector, false, CrossPromo(), bidding));
        Assert.True(Logged("[PatternSelector : Interstitial] Warning, substituting bidding provider for mediation since mediation is not present. Things might not work as intended"));
    }

    /// <summary>
    /// With no alternative to choose from, the selector hands the provider back although it is not
    /// ready and does not prepare it; only the tracking entry marks the misconfiguration.
    /// </summary>
    [Fact]
    public void Cross_promotion_alone_is_returned_unprepared_as_a_misconfiguration()
    {
        var selector = Selector(new SelectorData());
        var crossPromo = CrossPromo(ready: false);
        Assert.Same(crossPromo, Select(selector, false, crossPromo));
        Assert.Equal(0, crossPromo.PrepareCalls);
        Assert.Equal(("af_sub3", "misconfiguration-fill"), Assert.Single(crossPromo.Tracking));
    }

    [Fact]
    public void The_OpenRTB_fall_back_sets_the_bid_floor_first_and_takes_the_ready_bidding_provider()
    {
        var selector = Selector(new SelectorData { defaultPattern = "m", openRtbBidFloor = 0.25f, timeoutMs = 3000 });
        // Mediation fails after 4 frames, which starts the fall-back, where the bidding provider
        // needs 2 frames to become ready.
        var mediation = Mediation(ready: false, prepare: Outcome.Fail, frames: 4);
        var bidding = new BiddingScriptedProvider(prepareFrames: 2);
        Assert.Same(bidding, Select(selector, false, mediation, CrossPromo(ready: false), bidding));
        // The last value is the number of preparations made before the floor was set. Zero proves
        // that the floor was in place before the first one; a later floor would miss that bid.
        Assert.Equal((0.25m, "USD", 0), bidding.BidFloors[0]);
        Assert.Equal(SelectionReason.PreFill, selector.LastSelectionReason);
    }

    [Fact]
    public void When_cross_promotion_is_ready_first_the_fall_back_waits_for_mediation()
    {
        var selector = Selector(new SelectorData { defaultPattern = "m", useOpenRtbInNoFill = false, timeoutMs = 45000 });
        var mediation = Mediation(ready: false, prepare: Outcome.Fail);
        // The first preparation fails as scripted. The handler then rewrites the script, so the
        // fall-back's retry succeeds after 200 frames, about 10 seconds at 0.05 a step and well
        // inside the 45 seconds of timeoutMs. Cross-promotion is ready long before that.
        mediation.StateChanged += state =>
        {
            if (state == AdState.PrepareFailed)
                (mediation.PrepareOutcome, mediation.PrepareFrames) = (Outcome.Succeed, 200);
        };
        var crossPromo = CrossPromo(ready: false);
        Assert.Same(mediation, Select(selector, false, mediation, crossPromo));
        Assert.True(crossPromo.IsReady);
        Assert.True(Logged("Cross-Promotion ready first, waiting "));
        // Mediation won in the end, so there is no missed impression to report.
        Assert.Null(selector.PendingReport);
    }

    /// <summary>
    /// The first selection is still waiting on its slow provider when a second one runs to its end
    /// on the same selector. If candidates were kept in shared fields, the second call would
    /// replace those of the first.
    /// </summary>
    [Fact]
    public void Overlapping_selections_keep_their_own_providers()
    {
        var selector = Selector(new SelectorData { defaultPattern = "m", useOpenRtbInNoFill = false });
        var slow = Mediation(ready: false, frames: 20);
        var first = selector.SelectProvider([slow, CrossPromo(ready: false)], "p", false, CancellationToken.None);
        host.Engine.Step(3);
        var other = Mediation();
        Assert.Same(other, Select(selector, true, other));
        host.Engine.WaitUntil("the slow selection to end", () => first.IsCompleted, 4f, () => $"selection {first.Status}");
        Assert.Same(slow, Ended(first));
    }

    [Fact]
    public void A_selection_that_starts_while_the_parameters_load_waits_for_that_load()
    {
        host.Source.Answer = SourceAnswer.Late;
        var selector = Selector(new SelectorData { defaultPattern = "c" });
        var crossPromo = CrossPromo();
        var first = selector.SelectProvider([Mediation(), crossPromo], "p", false, CancellationToken.None);
        // This selection is immediate, yet it has to wait as well, because without parameters
        // there is no pattern to follow.
        var second = selector.SelectProvider([Mediation(), crossPromo], "p", true, CancellationToken.None);
        host.Engine.Step(5);
        Assert.False(first.IsCompleted || second.IsCompleted);
        host.Source.AnswerLate();
        host.Engine.WaitUntil("both selections to end", () => first.IsCompleted && second.IsCompleted, 1f, () => $"first {first.Status}, second {second.Status}");
        Assert.Equal([crossPromo, crossPromo], [Ended(first), Ended(second)]);
        Assert.False(Logged("CurrentPlayer is null"));
        // Both selections shared one load, so the source was asked a single time.
        Assert.Single(host.Source.Asked);
    }

    [Fact]
    public void No_providers_give_no_answer_and_a_show_without_provider_type_is_an_error()
    {
        var selector = Selector(new SelectorData());
        Assert.Null(Select(selector, false));
        Shown(selector, null);
        Assert.True(Logged("[PatternSelector:OnFinished] Result provider type was null"));
    }

    [Fact]
    public void A_cancelled_parameter_load_fails_its_selection_and_later_ones_fall_back_to_mediation()
    {
        // Manual parameters wait for a remote read that never answers.
        host.With(remoteConfig: true);
        host.Node.loadRemoteSelectorConfiguration = false;
        var selector = new PatternSelector<IInterstitialAdResult>();
        var mediation = Mediation();
        var crossPromo = CrossPromo();
        using var cancel = new CancellationTokenSource();
        // The token belongs to this selection, but the selection is still inside the parameter
        // load, so cancelling it ends that load too.
        var first = selector.SelectProvider([mediation, crossPromo], "p", false, cancel.Token);
        host.Engine.Step(3);
        cancel.Cancel();
        host.Engine.WaitUntil("the cancelled selection to end", () => first.IsCompleted, 1f, () => $"selection {first.Status}");
        Assert.True(first.IsCanceled);

        var later = selector.SelectProvider([mediation, crossPromo], "p", false, CancellationToken.None);
        // The limit of 1 shows that the later selection does not wait for the unanswered remote
        // read again. It goes on without a current player, logs that once and takes mediation.
        host.Engine.WaitUntil("the later selection to end", () => later.IsCompleted, 1f, () => $"selection {later.Status}");
        Assert.Same(mediation, Ended(later));
        Assert.Equal(SelectionReason.MisconfigurationFill, selector.LastSelectionReason);
        Assert.Equal(1, host.Warnings("[PatternSelector:IInterstitialAdResult] CurrentPlayer is null"));
    }
}
