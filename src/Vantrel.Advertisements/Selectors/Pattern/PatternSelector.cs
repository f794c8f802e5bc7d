/*
 * Chooses which ad provider fills a unit and follows up the result of the show. SelectProvider
 * gives each call its own Selection, runs SelectProviderInternal and copies the outcome into the
 * fields once the awaits are over. Inside, GetFromPlayer or ResolveEcpm picks a candidate, and
 * EnsureProviderReadyOrUseFallback returns it or a substitute. OnFinished takes the result of the
 * show, advances the pattern and reads the selected provider and pending report that the selection
 * left behind. A result is therefore matched with the selection that finished last.
 */
using System.Globalization;
using Engine;
using Vantrel.Advertisements.Selectors.PatternSelector;
using Vantrel.Utility;

namespace Vantrel.Advertisements.Selectors;

/// <summary>
/// The default selector: sorts the unit's providers into mediation, cross-promotion and bidding, picks a candidate
/// from the payer pattern, the eCPM comparison or the default pattern, makes it fill or falls back within the
/// time-out, tags cross-promotion fills and reports those that filled in place of a mediation impression. The
/// pattern moves on after every successful show. Main thread only.
/// </summary>
public class PatternSelector<T> : PatternSelectorBase, ISelector<T>
    where T : IAdResult
{
    public const string TrackingParam = "af_sub3";
    public const string UsdCurrency = "USD";

    /// <summary>
    /// Set by the first successful show of a provider that is not cross-promotion and not cleared
    /// afterwards; it turns the fallback reason from PreFill into NoFill.
    /// </summary>
    private bool firstNonCpFired;
    /// <summary>
    /// Lives from the selection in which mediation was replaced until a cross-promotion show is
    /// handled or a later selection clears or replaces it.
    /// </summary>
    private MissedImpressionReport? missedMediationReport;
    private IAdUnitProvider<T>? lastSelectedProvider;
    private float lastSelectionStart;

    public PatternSelector()
        : base(typeof(T), null)
    {
    }

    public PatternSelector(IPatternParameterProvider settings)
        : base(typeof(T), settings)
    {
    }

    public IAdUnitProvider<T>? LastSelectedProvider => lastSelectedProvider;

    public MissedImpressionReport? PendingReport => missedMediationReport;

    public bool FirstNonCrossPromoShowSucceeded => firstNonCpFired;

    /// <summary>What one selection works with; overlapping selections each have their own, and what lasts is written at the end.</summary>
    private sealed class Selection
    {
        public Selection(string placement, bool immediate, SelectionReason reason, CancellationToken token)
        {
            Placement = placement;
            Immediate = immediate;
            Token = token;
            Reason = reason;
            Start = Time.RealtimeSinceStartup;
        }

        public string Placement { get; }

        public bool Immediate { get; }

        public CancellationToken Token { get; }

        public SelectionReason Reason { get; set; }

        /// <summary>
        /// Set again once the providers are sorted, just before the parameters load, so ElapsedMs
        /// includes that loading.
        /// </summary>
        public float Start { get; set; }

        public IAdUnitProvider<T>? Mediation { get; set; }

        public IAdUnitProvider<T>? CrossPromo { get; set; }

        public IAdUnitProvider<T>? Bidding { get; set; }

        /// <summary>True when the pending report is to be cleared, or replaced by <see cref="NewReport"/>.</summary>
        public bool ChangesReport { get; set; }

        public MissedImpressionReport? NewReport { get; set; }

        public int ElapsedMs => (int)((Time.RealtimeSinceStartup - Start) * 1000);
    }

    public async Task<IAdUnitProvider<T>?> SelectProvider(List<IAdUnitProvider<T>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        // Nothing to choose from: the last provider, the reason and the pending report stay as
        // they were.
        if (providers is null || providers.Count == 0)
            return null;
        // An immediate selection inherits the last reason and keeps it on paths that set none,
        // such as the eCPM path when mediation passes the threshold.
        var selection = new Selection(placement, immediate, immediate ? selectionReason : SelectionReason.CrossPromoNotSelected, cancellationToken);
        var started = Time.RealtimeSinceStartup;
        var result = await SelectProviderInternal(selection, providers);
        // Written only after the await, so a selection that throws changes none of these fields
        // and overlapping ones do not mix; the one that finishes last wins.
        lastSelectedProvider = result;
        selectionReason = selection.Reason;
        lastSelectionStart = selection.Start;
        if (selection.ChangesReport)
            missedMediationReport = selection.NewReport;
        Log.InfoFormat("{0} Returning provider: {1} IsReady={2} after {3}", logPrefix, result?.ToString() ?? "", result is null ? "" : result.IsReady ? "True" : "False", ElapsedText(started));
        if (selectionReason != SelectionReason.CrossPromoNotSelected)
        {
            AddTrackingParamIfCrossPromo(result, selectionReason.GetTrackingString());
            CheckMissedImpressionReport();
        }

        return result;
    }

    public void OnFinished(T result)
    {
        // A failed show leaves the pattern on its step and the pending report in place.
        if (result is null || !result.WasSuccess)
            return;
        if (parameters is not null)
        {
            parameters.CurrentPlayer?.AdvanceStep();
            parameters.OnSuccessfulImpression();
        }

        if (result.ProviderType is not { } providerType)
        {
            Log.ErrorFormat("[{0}:{1}] Result provider type was null", "PatternSelector", nameof(OnFinished));
            return;
        }

        Log.InfoFormat("[{0}:{1}] Received finished with  {2}", "PatternSelector", nameof(OnFinished), providerType.Name);
        if (!ReflectionUtility.InheritsOrImplements(providerType, typeof(ICrossPromoProvider)))
        {
            firstNonCpFired = true;
            return;
        }

        // The result's type and the last selected provider must both be cross-promotion before a
        // report counts.
        if (lastSelectedProvider is not ICrossPromoProvider lastCrossPromo || missedMediationReport is not { } report)
            return;
        if (report.wasOfflineFillCp)
        {
            LogSelector("Not reporting missing impression as it happened in OfflineFill mode", lastSelectedProvider, lastSelectionStart);
        }
        else
        {
            LogSelector(string.Format(CultureInfo.InvariantCulture, "Reporting missed mediation CrossPromo Impression detected, was lastCrossPromo.offline={0} missedMediationReport.wasOfflineFillCp={1}",
                lastCrossPromo.IsOfflineFill ? "True" : "False", report.wasOfflineFillCp ? "True" : "False"), null, lastSelectionStart);
            parameters?.ReportSelectedProvider(report);
        }

        // Dropped whether reported or not, so a second result for the same selection cannot report
        // it twice.
        missedMediationReport = null;
    }

    private static string ElapsedText(float start) => (int)((Time.RealtimeSinceStartup - start) * 1000) + "ms";

    private static bool IsCrossPromo(IAdUnitProvider<T>? provider) => provider is ICrossPromoProvider;

    private static bool IsBidding(IAdUnitProvider<T>? provider) => provider is IBiddingProvider;

    private static string DescribeProvider(IAdUnitProvider<T> provider)
    {
        var kind = IsCrossPromo(provider) ? "Cross-Promotion, " : IsBidding(provider) ? "OpenRTB " : "Mediation ";
        return kind + (provider.IsReady ? " (IsReady=true) " : " (" + provider.State + ") ");
    }

    private static string ReadyText(IAdUnitProvider<T>? provider) => provider is null ? "" : provider.IsReady ? "True" : "False";

    private void LogSelector(string message, IAdUnitProvider<T>? provider, float start) =>
        Log.InfoFormat("{0} {1} {2} after {3} ", logPrefix, message, provider is null ? "" : DescribeProvider(provider), ElapsedText(start));

    private void LogSelector(Selection selection, string message, IAdUnitProvider<T>? provider) => LogSelector(message, provider, selection.Start);

    private async Task<IAdUnitProvider<T>?> SelectProviderInternal(Selection selection, List<IAdUnitProvider<T>> providers)
    {
        selection.Mediation = providers.FirstOrDefault(p => !IsCrossPromo(p) && !IsBidding(p));
        selection.CrossPromo = providers.FirstOrDefault(IsCrossPromo);
        selection.Bidding = providers.FirstOrDefault(IsBidding);
        if (selection.Mediation is null)
        {
            Log.InfoFormat("{0} Warning, substituting bidding provider for mediation since mediation is not present. Things might not work as intended", logPrefix);
            // From here Mediation and Bidding may be one object, which is why later steps use
            // Distinct and ReferenceEquals.
            selection.Mediation = selection.Bidding;
        }

        selection.Start = Time.RealtimeSinceStartup;
        await EnsureConfigLoaded(selection.Token);
        if (selection.Mediation is null)
        {
            // With neither mediation nor bidding the list holds only cross-promotion, which is
            // returned without being prepared.
            selection.Reason = SelectionReason.MisconfigurationFill;
            return selection.CrossPromo;
        }

        // Without cross-promotion there is nothing to weigh against mediation, so patterns and
        // eCPM are skipped and mediation is returned even when not ready.
        if (selection.CrossPromo is null)
            return selection.Mediation;
        IAdUnitProvider<T> candidate;
        // The order is the priority: the payer pattern for buyers, then eCPM, then the default
        // pattern, which also serves when there are no parameters.
        if (parameters is { PayerPatternOn: true, DidUserBuySomething: true })
        {
            candidate = GetFromPlayer(selection, parameters.PayerPatternPlayer, "Candidate picked via Paying user pattern", SelectionReason.PayerPatternFill, "payer pattern");
        }
        else if (parameters is { EcpmOn: true })
        {
            candidate = await ResolveEcpm(selection);
            LogSelector(selection, "Checking candidate based ecpm", candidate);
        }
        else
        {
            candidate = GetFromPlayer(selection, parameters?.DefaultPatternPlayer, "Candidate picked via standard pattern", SelectionReason.PatternFill, "default pattern");
        }

        var answer = await EnsureProviderReadyOrUseFallback(selection, candidate);
        // Getting the candidate itself means no impression was missed, so an older report is
        // cleared. A replaced bidding or cross-promotion candidate leaves that report as it is.
        if (ReferenceEquals(answer, candidate))
        {
            selection.ChangesReport = true;
            selection.NewReport = null;
        }
        else if (!IsBidding(candidate) && !IsCrossPromo(candidate))
        {
            if (selection.CrossPromo is ICrossPromoProvider { IsOfflineFill: true })
                selection.Reason = SelectionReason.OfflineFill;
            selection.ChangesReport = true;
            // Example: the pattern picks mediation, it stays unready and cross-promotion answers.
            // The reason is by now NoFill or PreFill, or OfflineFill from the check above, and the
            // report names the type of the mediation candidate.
            selection.NewReport = new MissedImpressionReport(Time.RealtimeSinceStartup, selection.Placement, candidate.GetType(), typeof(T).Name, selection.Reason);
        }

        return answer;
    }

    private IAdUnitProvider<T> GetFromPlayer(Selection selection, IPatternPlayer<PatternEntry>? player, string picked, SelectionReason reason, string patternName)
    {
        var isPayer = reason == SelectionReason.PayerPatternFill;
        // Remembered so that OnFinished advances the pattern this candidate came from.
        if (parameters is not null)
            parameters.CurrentPlayer = player;
        if (!isPayer && parameters?.CurrentPlayer is null)
        {
            Log.WarningFormat("[PatternSelector:{0}] CurrentPlayer is null", typeof(T).Name);
            return GetFallbackForMissingPatternEntry(selection, "Default");
        }

        // A missing payer player counts as an invalid step and so ends in the fallback below, as
        // does an entry whose provider is absent.
        var step = player?.CurrentStep ?? PatternEntry.Invalid;
        var provider = step switch
        {
            PatternEntry.Mediation => selection.Mediation,
            PatternEntry.CrossPromotion => selection.CrossPromo,
            PatternEntry.Bidding => selection.Bidding,
            _ => null,
        };
        if (provider is null)
            return GetFallbackForMissingPatternEntry(selection, "Pattern entry " + step + " has no available provider (" + patternName + ")");
        LogSelector(selection, picked, provider);
        selection.Reason = reason;
        return provider;
    }

    private IAdUnitProvider<T> GetFallbackForMissingPatternEntry(Selection selection, string text)
    {
        selection.Reason = SelectionReason.MisconfigurationFill;
        // SelectProviderInternal returns early when there is no mediation, so Mediation is set by
        // the time this runs and is what gets picked.
        var candidate = selection.Mediation ?? selection.CrossPromo ?? selection.Bidding!;
        LogSelector(selection, text + ", falling back to available provider", candidate);
        return candidate;
    }

    /// <summary>
    /// Each call gets the full TimeoutMs, so a failed candidate followed by a fallback round can
    /// take longer than one time-out.
    /// </summary>
    private Task<bool> Prepare(Selection selection, IAdUnitProvider<T>? provider) =>
        AdvertisementsExtensions.PrepareOrTimeout(provider, selection.Placement, parameters?.TimeoutMs ?? SelectorDataCreator.DefaultTimeout, selection.Token);

    private void SetBidFloor(Selection selection)
    {
        if (selection.Bidding is IBiddingProvider bidding)
            bidding.SetBidFloor((decimal)(parameters?.OpenRtbBidFloor ?? 0), UsdCurrency);
    }

    private async Task<IAdUnitProvider<T>> ResolveEcpm(Selection selection)
    {
        SetBidFloor(selection);
        // An immediate selection does not wait; it judges the providers by what is ready now.
        if (!selection.Immediate)
        {
            // Distinct keeps bidding that stands in for mediation from being prepared twice. The
            // query is lazy; WhenAll runs through it and starts the preparations together.
            var each = new[] { selection.Mediation, selection.CrossPromo, selection.Bidding }.Where(p => p is not null).Distinct().Select(p => Prepare(selection, p));
            await Task.WhenAll(each);
        }

        // The threshold is per thousand impressions, while ExpectedRevenue is compared per
        // impression: 5 becomes 0.005, so a ready provider expecting 0.006 passes and one
        // expecting 0.004 does not.
        var threshold = (parameters?.EcpmThreshold ?? 0) / 1000;
        bool Passes(IAdUnitProvider<T>? provider) => provider is { IsReady: true } && provider.ExpectedRevenue >= threshold;
        if (Passes(selection.Mediation))
            return selection.Mediation!;
        if (Passes(selection.Bidding))
            return selection.Bidding!;
        // Cross-promotion is returned whether ready or not; EnsureProviderReadyOrUseFallback
        // checks that afterwards.
        selection.Reason = SelectionReason.EcpmFill;
        return selection.CrossPromo!;
    }

    private async Task<IAdUnitProvider<T>?> EnsureProviderReadyOrUseFallback(Selection selection, IAdUnitProvider<T> candidate)
    {
        if (candidate.IsReady)
            return candidate;
        LogSelector(selection, "Attempting to prepare selected provider as it was not ready " + (selection.Immediate ? "(Show Mode)" : ""), candidate);
        // Show mode does not wait for a preparation but goes straight to whatever is ready.
        if (selection.Immediate)
            return await GetFallbackProvider(selection, candidate);
        if (await Prepare(selection, candidate))
            return candidate;
        LogSelector(selection, "Selected provider (" + candidate.GetType().Name + " did not became ready, will try to prepare others and take first ready", candidate);
        return await GetFallbackProvider(selection, candidate);
    }

    private async Task<IAdUnitProvider<T>?> GetFallbackProvider(Selection selection, IAdUnitProvider<T> candidate)
    {
        // Overwrites the reason set by the pick, for tracking and for the report alike; it remains
        // even if the candidate gets ready later.
        selection.Reason = firstNonCpFired ? SelectionReason.NoFill : SelectionReason.PreFill;
        if (selection.Immediate)
            return GetFromReadyNow(selection, candidate);
        IAdUnitProvider<T>?[] waitList;
        if (parameters is { UseOpenRtbInNoFill: true } && selection.Bidding is { } bidding)
        {
            // Both preparations start before the first await, so bidding uses the time spent on
            // mediation. Mediation is preferred; bidding only counts if it has already succeeded
            // by then, which also keeps reading Result from blocking.
            var mediationPrepared = Prepare(selection, selection.Mediation);
            SetBidFloor(selection);
            var biddingPrepared = ReferenceEquals(bidding, selection.Mediation) ? mediationPrepared : Prepare(selection, bidding);
            if (await mediationPrepared)
                return selection.Mediation;
            if (biddingPrepared is { IsCompletedSuccessfully: true, Result: true })
                return bidding;
            waitList = [selection.CrossPromo];
        }
        else
        {
            waitList = [selection.Mediation, selection.Bidding, selection.CrossPromo];
        }

        if (candidate.IsReady)
            return candidate;
        await WaitForFirstReady(selection, candidate, waitList);
        if (candidate.IsReady)
            return candidate;
        LogSelector(selection, string.Format(CultureInfo.InvariantCulture, "Still failed with the selected provider, statuses are mediationProvider.IsReady={0} biddingProvider.IsReady={1} crossPromoProvider.IsReady={2}",
            ReadyText(selection.Mediation), ReadyText(selection.Bidding), ReadyText(selection.CrossPromo)), null);
        return GetFromReadyNow(selection, candidate);
    }

    private async Task WaitForFirstReady(Selection selection, IAdUnitProvider<T> candidate, IAdUnitProvider<T>?[] waitList)
    {
        // ToList starts each preparation once; a lazy query would start them again at every
        // enumeration below.
        var started = waitList.OfType<IAdUnitProvider<T>>().Distinct().Select(p => (Provider: p, Prepared: Prepare(selection, p))).ToList();
        if (started.Count == 0)
            return;
        // WhenAny yields the first to finish, even one that ends false, so GetFallbackProvider
        // checks IsReady afterwards.
        var first = await Task.WhenAny(started.Select(s => s.Prepared));
        var firstProvider = started.First(s => s.Prepared == first).Provider;
        if (!IsCrossPromo(firstProvider) || IsCrossPromo(candidate) || selection.Mediation is not { } mediation)
            return;
        // When the list holds cross-promotion alone, mediation is not found; the default tuple
        // then has a null task and the extra wait is skipped.
        var mediationPrepared = started.FirstOrDefault(s => ReferenceEquals(s.Provider, mediation)).Prepared;
        if (mediationPrepared is null || mediationPrepared.IsCompleted)
            return;
        // What is left of one time-out since the selection began: with 5000 ms allowed and 3200 ms
        // gone, 1800 ms remain; after 5000 ms nothing is left.
        var rest = Math.Max(0, (parameters?.TimeoutMs ?? SelectorDataCreator.DefaultTimeout) - selection.ElapsedMs);
        if (rest <= 0)
            return;
        LogSelector(selection, string.Format(CultureInfo.InvariantCulture, "Cross-Promotion ready first, waiting {0}ms for mediation before falling back", rest), mediation);
        await MainLoop.Delay(rest, selection.Token, mediationPrepared);
    }

    private IAdUnitProvider<T>? GetFromReadyNow(Selection selection, IAdUnitProvider<T> candidate)
    {
        if (candidate.IsReady)
            return candidate;
        if (selection.Mediation is { IsReady: true } mediation)
        {
            LogSelector(selection, "Falling back to ready mediation provider", mediation);
            return mediation;
        }

        // Bidding goes ahead of cross-promotion only with UseOpenRtbInNoFill; otherwise it is
        // asked last, below.
        if (selection.Bidding is { IsReady: true } bidding && parameters is { UseOpenRtbInNoFill: true })
        {
            LogSelector(selection, "Falling back to ready Bidding/OpenRTB provider", bidding);
            return bidding;
        }

        if (selection.CrossPromo is { IsReady: true } crossPromo)
        {
            LogSelector(selection, "Falling back to ready Cross-Promotion provider", crossPromo);
            return crossPromo;
        }

        if (selection.Bidding is { IsReady: true } readyBidding)
        {
            LogSelector(selection, "Falling back to ready Bidding/OpenRTB provider", readyBidding);
            return readyBidding;
        }

        // Nothing is ready, so cross-promotion is returned unready; an answer from this selector
        // is not necessarily ready to show.
        return selection.CrossPromo;
    }

    private void AddTrackingParamIfCrossPromo(IAdUnitProvider<T>? provider, string text)
    {
        if (provider is not ICrossPromoProvider crossPromo)
            return;
        LogSelector("Adding tracking parameter to Cross-Promotion " + text, provider, lastSelectionStart);
        // Tagging is an extra: an exception is logged, and the chosen provider is still returned.
        try
        {
            crossPromo.AddTrackingParameter(TrackingParam, text);
        }
        catch (Exception e)
        {
            LogSelector(string.Format(CultureInfo.InvariantCulture, "Exception occured when trying to set tracking param : {0} {1}", text, e), provider, lastSelectionStart);
        }
    }

    private void CheckMissedImpressionReport()
    {
        if (missedMediationReport is { } report && lastSelectedProvider is ICrossPromoProvider crossPromo)
        {
            // Also refreshes a report kept from an earlier selection. OnFinished reads the flag to
            // drop offline fills instead of reporting them.
            report.wasOfflineFillCp = crossPromo.IsOfflineFill;
            report.CrossPromoSelectionReason = selectionReason;
        }
    }
}
