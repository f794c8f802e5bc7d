/*
 * Checks how ParametersLoader gathers the selection settings of one ad unit. A record comes from
 * the cross promo source, the manual configuration or the built-in defaults; a remote value may
 * then override its time-out, and pattern players are built from its texts. PatternHost supplies
 * fakes for these services, and With names the ones that run, so it comes before the loader is
 * created. Loads are asynchronous: tests pump them with Await or Step and answer remote reads by
 * hand. The payer position is kept in Prefs under a key for each unit.
 */
using Engine.Storage;
using Vantrel.Advertisements.Selectors;
using Vantrel.Advertisements.Selectors.PatternSelector;
using Vantrel.Advertisements.Tests.Support;
using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.Tests.Parameters;

public sealed class ParametersTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own host,
    /// and Dispose ends it.
    /// </summary>
    private readonly PatternHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Runs a load to its end in one call. It suits tests without remote configuration; with it,
    /// the load would wait for an answer that the test has no chance to give in between.
    /// </summary>
    private ParametersLoader Load(AdUnit unit = AdUnit.Interstitial)
    {
        var loader = new ParametersLoader(unit);
        host.Await(loader.EnsureConfigLoaded(CancellationToken.None));
        return loader;
    }

    [Fact]
    public void Two_units_share_one_remote_read_and_its_time_out()
    {
        host.With(remoteConfig: true, source: true);
        var interstitial = new ParametersLoader(AdUnit.Interstitial);
        var rewarded = new ParametersLoader(AdUnit.Rewarded);
        var first = interstitial.EnsureConfigLoaded(CancellationToken.None);
        var second = rewarded.EnsureConfigLoaded(CancellationToken.None);
        host.Engine.Step(10);
        // After ten frames without an answer both loads must still be open, which shows that each
        // waits for the remote read.
        Assert.False(first.IsCompleted || second.IsCompleted);
        host.RemoteConfig.Answer(("mediation_timeout", "30000"));
        host.Await(Task.WhenAll(first, second));
        // One fetch and one answer serve both loaders, and both take 30000 from it. The source is
        // still asked once for each unit, because records are not shared.
        Assert.Equal((1, 30000, 30000), (host.RemoteConfig.Fetches, interstitial.TimeoutMs, rewarded.TimeoutMs));
        Assert.Equal([AdUnit.Interstitial, AdUnit.Rewarded], host.Source.Asked);
        Assert.Equal(2, host.Warnings("[PatternSelector] Imported selector data D: mcm, Timeout: 30000, "));
    }

    /// <summary>
    /// The 5000 is the time-out of the fake source's record, which stays whenever the override is
    /// refused. A negative number is reported with the same line as text that is no number.
    /// </summary>
    [Theory]
    [InlineData("30000", 30000, null)]
    [InlineData("abc", 5000, "[PatternSelector] failed parsing to int : \"abc\"")]
    [InlineData("-20", 5000, "[PatternSelector] failed parsing to int : \"-20\"")]
    [InlineData(null, 5000, "[PatternSelector] key not present in firebase config mediation_timeout")]
    public void The_remote_time_out_overrides_the_record_only_when_it_is_a_number_not_below_zero(string? value, int timeout, string? line)
    {
        host.With(remoteConfig: true, source: true);
        var loader = new ParametersLoader(AdUnit.Banner);
        var task = loader.EnsureConfigLoaded(CancellationToken.None);
        // The null row answers with no keys at all, which is a different case from a key with an
        // unusable value.
        host.RemoteConfig.Answer(value is null ? [] : [("mediation_timeout", value)]);
        host.Await(task);
        Assert.Equal(timeout, loader.TimeoutMs);
        if (line is not null)
            Assert.Equal(1, host.Warnings(line));
    }

    [Fact]
    public void A_record_with_no_time_out_and_no_override_keeps_zero()
    {
        // Without remote configuration nothing can replace the record's time-out. Zero is kept as
        // a value and not taken as "not set", so the built-in 45000 does not appear.
        host.With(source: true);
        host.Source.Record = new SelectorData { timeoutMs = 0 };
        Assert.Equal(0, Load().TimeoutMs);
    }

    [Fact]
    public void A_remote_read_that_never_answers_holds_the_load_only_for_the_selection_time_out()
    {
        host.With(remoteConfig: true);
        // With this off, the record is the node's manual one. Its 2000 ms also limit the wait for
        // the remote read.
        host.Node.loadRemoteSelectorConfiguration = false;
        host.Node.selectorConfigManual = new SelectorData { defaultPattern = "c", timeoutMs = 2000 };
        var loader = new ParametersLoader(AdUnit.Interstitial);
        var task = loader.EnsureConfigLoaded(CancellationToken.None);
        // 1.5 seconds is still inside the limit of 2, so the load must be waiting; Await then runs
        // past the limit.
        host.Engine.StepSeconds(1.5f, 0.05f);
        Assert.False(task.IsCompleted);
        host.Await(task);
        // The loader hands out the node's own object and not a copy, so a change to one is seen in
        // the other.
        Assert.Same(host.Node.selectorConfigManual, loader.SelectorData);
        Assert.Equal((2000, "c"), (loader.TimeoutMs, loader.DefaultPatternString));
        Assert.Equal(1, host.Warnings("[PatternSelector] Remote configuration did not answer within 2000 ms, importing selector data without override."));
    }

    [Fact]
    public void A_cancelled_wait_for_the_remote_read_with_manual_parameters_fails_the_load_without_a_record()
    {
        host.With(remoteConfig: true);
        host.Node.loadRemoteSelectorConfiguration = false;
        using var cancel = new CancellationTokenSource();
        var loader = new ParametersLoader(AdUnit.Interstitial);
        var task = loader.EnsureConfigLoaded(cancel.Token);
        // A few frames bring the load to its wait for the remote read before the token is
        // cancelled.
        host.Engine.Step(5);
        cancel.Cancel();
        host.Engine.WaitUntil("the cancelled load to end", () => task.IsCompleted, 1f, () => $"load {task.Status}");
        // Cancelling must end the task as cancelled. It must not be treated like a time-out, which
        // would go on and import the manual record.
        Assert.True(task.IsCanceled);
        Assert.Null(loader.SelectorData);
    }

    /// <summary>
    /// Each row gives the source's answer, whether the source runs, the resulting default pattern
    /// and the expected warning. "mcm" marks the fake source's record and "m" the built-in
    /// defaults. In the last row the source would give a record but is not running, so the defaults
    /// are used.
    /// </summary>
    public static TheoryData<SourceAnswer, bool, string, string> Sources => new()
    {
        { SourceAnswer.Record, true, "mcm", "" },
        { SourceAnswer.Nothing, true, "m", "[PatternSelector] received null selector data for Interstitial, using defaults." },
        { SourceAnswer.Failing, true, "m", "Exception while importing selector configuration from crosspromo server broke" },
        { SourceAnswer.Cancelled, true, "m", "No selector data returned, creating default (are you sure cross promo is using dev server?" },
        { SourceAnswer.Record, false, "m", "No selector data returned, creating default (are you sure cross promo is using dev server?" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_record_comes_from_the_server_or_else_the_defaults(SourceAnswer answer, bool sourceRuns, string pattern, string line)
    {
        host.With(source: sourceRuns);
        host.Source.Answer = answer;
        var loader = Load();
        Assert.Equal(pattern, loader.DefaultPatternString);
        Assert.NotNull(loader.DefaultPatternPlayer);
        if (line.Length > 0)
            Assert.Equal(1, host.Warnings(line));
        // Subtracts the generic line where the row itself expects it, so what remains counts extra
        // ones. A failing source logs its exception and then the generic line, giving 1 - 0 = 1; a
        // cancelled one logs only the generic line, giving 1 - 1 = 0.
        Assert.Equal(answer == SourceAnswer.Failing ? 1 : 0, host.Warnings("No selector data returned") - (line.StartsWith("No selector", StringComparison.Ordinal) ? 1 : 0));
    }

    [Fact]
    public void A_load_asked_for_again_while_it_runs_is_the_same_load()
    {
        host.With(source: true);
        // Late holds the answer back until AnswerLate, which keeps the first load running while
        // the second call is made.
        host.Source.Answer = SourceAnswer.Late;
        var loader = new ParametersLoader(AdUnit.Rewarded);
        var first = loader.EnsureConfigLoaded(CancellationToken.None);
        host.Engine.Step(3);
        // The very same task is returned, so both callers see one outcome and the source is asked
        // only once.
        Assert.Same(first, loader.EnsureConfigLoaded(CancellationToken.None));
        host.Source.AnswerLate();
        host.Await(first);
        Assert.Single(host.Source.Asked);
        Assert.Equal("mcm", loader.DefaultPatternString);
    }

    /// <summary>
    /// "cmb" has the positions 0 to 2. A stored 5 becomes the last position, 2, without looping and
    /// 0 with it; a negative value becomes 0.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 2)]
    [InlineData(true, 5, 0)]
    [InlineData(false, -3, 0)]
    public void The_stored_payer_position_is_restored_clamped_and_written_back(bool loop, int stored, int restored)
    {
        host.With(source: true);
        host.Source.Record = new SelectorData { payerPattern = "cmb", loopPayerPattern = loop };
        // The key ends in the unit's name, so units do not share a position. Changing the key
        // would lose positions that players have already stored.
        Prefs.Store.SetInt("PatternSelector_PayerPatternIndex_Rewarded", stored);
        var loader = Load(AdUnit.Rewarded);
        Assert.Equal(restored, loader.PayerPatternPlayer!.Index);
        // The corrected position replaces the stored one, so the next run does not meet the
        // out-of-range value again.
        Assert.Equal(restored, Prefs.Store.GetInt("PatternSelector_PayerPatternIndex_Rewarded"));
        Assert.Equal(0, loader.DefaultPatternPlayer!.Index);
    }

    [Fact]
    public void Without_persisted_data_the_position_is_written_on_every_step_but_never_read_back()
    {
        host.With(source: true);
        host.Source.Record = new SelectorData { payerPattern = "cmb", persistData = false };
        // 2 is a valid position in "cmb", so an index of 0 after the load can only mean that the
        // stored value was ignored.
        Prefs.Store.SetInt("PatternSelector_PayerPatternIndex_Banner", 2);
        var loader = Load(AdUnit.Banner);
        Assert.Equal(0, loader.PayerPatternPlayer!.Index);
        loader.PayerPatternPlayer.AdvanceStep();
        // The step from 0 to 1 overwrites the stored 2, although persistence is off.
        Assert.Equal(1, Prefs.Store.GetInt("PatternSelector_PayerPatternIndex_Banner"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_purchase_resets_the_payer_position_and_makes_a_payer(bool persistData)
    {
        host.With(source: true, businessLogic: true);
        host.Source.Record = new SelectorData { payerPattern = "cmb", persistData = persistData };
        var loader = Load();
        var changes = 0;
        loader.ParametersChanged += () => changes++;
        // Moves away from 0 so that the reset by the purchase can be seen. The single change
        // counted below also shows that setting the index does not raise ParametersChanged.
        loader.PayerPatternPlayer!.Index = 2;
        Assert.False(loader.DidUserBuySomething);
        host.BusinessLogic.Status.Purchase();
        // Purchase takes effect within the call: the index, the stored position and the payer flag
        // are checked without stepping the engine.
        Assert.Equal((0, 0, true), (loader.PayerPatternPlayer.Index, Prefs.Store.GetInt("PatternSelector_PayerPatternIndex_Interstitial"), loader.DidUserBuySomething));
        Assert.Equal(1, changes);
        // Only the lasting status counts with persisted data; a purchase of an earlier run counts without this run's event.
        host.BusinessLogic.Status.WasPurchaseMade = false;
        Assert.Equal(!persistData, loader.DidUserBuySomething);
    }

    [Fact]
    public void Without_business_logic_nobody_is_a_payer()
    {
        host.With(source: true);
        // A missing service is no error: the answer is false, with one warning.
        Assert.False(Load().DidUserBuySomething);
        Assert.Equal(1, host.Warnings("[PatternSelector] No business logic found!"));
    }

    [Theory]
    [InlineData(SelectionReason.PatternFill, null)]
    [InlineData(SelectionReason.EcpmFill, null)]
    [InlineData(SelectionReason.NoFill, "cp_no_fill")]
    [InlineData(SelectionReason.PreFill, "cp_pre_fill")]
    [InlineData(SelectionReason.MisconfigurationFill, "cp_misconfiguration_fill")]
    public void Only_fall_back_fills_are_reported(SelectionReason reason, string? eventName)
    {
        host.With(analytics: true);
        var report = new MissedImpressionReport(12.5f, "level_end", typeof(ScriptedProvider<IRewardedAdResult>), "IRewardedAdResult", reason) { wasOfflineFillCp = true };
        // Reporting needs no loaded configuration; the loader's unit is enough.
        new ParametersLoader(AdUnit.Rewarded).ReportSelectedProvider(report);
        if (eventName is null)
        {
            Assert.Empty(host.Analytics.Events);
            return;
        }

        var (name, parameters) = Assert.Single(host.Analytics.Events);
        Assert.Equal(eventName, name);
        // All values are sent as text, so 12.5f becomes "12.5" and the flag "True". The provider
        // is named by its runtime type name, where `1 marks one type parameter. adUnitName is the
        // loader's unit and not the result type given to the report. The order of the pairs is
        // compared too.
        Assert.Equal(
            [("providerType", "ScriptedProvider`1"), ("adPlacement", "level_end"), ("adUnitName", "Rewarded"), ("timeSinceStartup", "12.5"), ("reason", reason.ToString()), ("wasOfflineFillCp", "True")],
            parameters.Select(p => (p.Key, (string)p.Value!)));
    }

    /// <summary>
    /// The payer pattern's event name keeps its first hyphen and has only the last one replaced. A
    /// number without a text of its own, such as 9, gets the same "unknown" texts as
    /// CrossPromoNotSelected and does not throw.
    /// </summary>
    [Theory]
    [InlineData(SelectionReason.CrossPromoNotSelected, "unknown", "cp_unknown", false)]
    [InlineData(SelectionReason.PayerPatternFill, "payer-pattern-fill", "cp_payer-pattern_fill", false)]
    [InlineData(SelectionReason.OfflineFill, "offline-fill", "cp_offline_fill", true)]
    [InlineData(SelectionReason.FallbackFill, "fallback-fill", "cp_fallback_fill", true)]
    [InlineData((SelectionReason)9, "unknown", "cp_unknown", false)]
    public void Reasons_have_their_tracking_texts(SelectionReason reason, string tracking, string eventName, bool fallback) =>
        Assert.Equal((tracking, eventName, fallback), (reason.GetTrackingString(), reason.GetFirebaseEventName(), reason.IsFallbackFill()));

    [Fact]
    public void The_remote_read_starts_once_the_service_reports_it_is_initialised()
    {
        host.With(remoteConfig: true, source: true);
        // Set before the loader exists, so the load starts while the service is not ready and has
        // to wait for its event.
        host.RemoteConfig.IsRemoteConfigInitialized = false;
        var loader = new ParametersLoader(AdUnit.Interstitial);
        var task = loader.EnsureConfigLoaded(CancellationToken.None);
        host.Engine.Step(5);
        Assert.Equal(0, host.RemoteConfig.Fetches);
        host.RemoteConfig.RaiseInitialized();
        host.RemoteConfig.Answer(("mediation_timeout", "7000"));
        host.Await(task);
        Assert.Equal((1, 7000), (host.RemoteConfig.Fetches, loader.TimeoutMs));
    }
}
