/*
 * Carries one ad format from preparation to close, leaving the result type and log prefix to
 * subclasses. Initialize must come first, since it builds the manager that readiness, loading and
 * showing rely on. Prepare then loads at once or queues the load until the SDK is up, and Show
 * creates a fresh result and passes the placement to the manager. The event methods write into
 * that result before they change the state, so whoever reacts to a state finds the result filled
 * in.
 */
using System.Globalization;
using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

/// <summary>
/// A mediation provider of one format: owns the format's ad-unit manager, starts the SDK, and turns the manager's
/// and the shown ad's events into states and into the fields of the current result.
/// </summary>
public abstract class LevelPlayProviderBase<T> : StateEventBase, IAdUnitProvider<T>, ILevelPlayAdUnitProvider, ILevelPlayProviderInternal<T>
    where T : IAdResult
{
    private const string DefaultPlacement = "_";

    /// <summary>
    /// The placement of the last preparation, used when a show names none.
    /// </summary>
    protected string? currentPlacement;
    protected T? currentResult;
    protected AdUnitManager<T>? adUnitManager;
    /// <summary>
    /// Stops a load that was queued with the SDK start and comes back after Deinitialize.
    /// </summary>
    private bool deinitialized;

    /// <summary>
    /// Until a show stores a result, each read creates a new one under the default placement and
    /// does not keep it.
    /// </summary>
    public virtual T CurrentResult => currentResult ?? CreateResult(DefaultPlacement);

    public virtual bool IsReady => adUnitManager?.IsReady ?? false;

    public virtual double ExpectedRevenue => adUnitManager?.ExpectedRevenue ?? 0;

    /// <summary>The format's manager; none before <see cref="Initialize"/>.</summary>
    public AdUnitManager<T>? Manager => adUnitManager;

    protected abstract string LogPrefix { get; }

    public virtual void Initialize()
    {
        var node = LevelPlayConfigNode.Current;
        // The manager exists before the SDK start is requested, because the start may call back at
        // once. The ids are looked up by T, and a type outside the three formats throws.
        adUnitManager = new AdUnitManager<T>(this, node.adUnitManagerConfiguration ?? new AdUnitManagerConfiguration(), node.GetAdUnitIds<T>());
        deinitialized = false;
        if (node.startMediationOnInitialization)
            LevelPlayInitializer.EnsureIronSourceIsInitialized(() => Log.InfoFormat("{0} LevelPlay initialized", LogPrefix));
    }

    /// <summary>Destroys the format's ads and lets go of them, so that no SDK event reaches this provider any more.</summary>
    public virtual void Deinitialize()
    {
        // Set before the ads are destroyed; the manager itself stays referenced, and another
        // Initialize replaces it and clears the flag.
        deinitialized = true;
        adUnitManager?.Destroy();
    }

    public virtual void Prepare(string placement)
    {
        Log.InfoFormat("{0} Prepare() called for placement: {1} (current state: {2})", LogPrefix, placement, State);
        currentPlacement = placement;
        // Ready ads are not loaded again, except in PreInitialization, where the call goes on so
        // that the state still moves to Preparing.
        if (IsReady && State != AdState.PreInitialization)
        {
            Log.InfoFormat("{0} Prepare skipped - already ready or preparing (IsReady: {1}, State: {2})", LogPrefix, IsReady, State);
            return;
        }

        SetState(AdState.Preparing);
        if (LevelPlayInitializer.IsInitialized)
        {
            StartLoading();
            return;
        }

        Log.InfoFormat("{0} LevelPlay not initialized, waiting for initialization", LogPrefix);
        // StartLoading runs from the initializer's queue after a successful start; until then the
        // state stays Preparing unless something else changes it.
        LevelPlayInitializer.EnsureIronSourceIsInitialized(StartLoading);
    }

    public virtual void Show(string placement)
    {
        Log.InfoFormat("{0} Show() called for placement: {1} (current state: {2})", LogPrefix, placement, State);
        // Unlike the banner's version, this one carries on after preparing, so the manager's Show
        // is called even when nothing was ready.
        if (!IsReady)
        {
            Log.InfoFormat("{0} Not ready, calling Prepare() first", LogPrefix);
            Prepare(placement);
        }

        if (string.IsNullOrEmpty(placement))
        {
            placement = currentPlacement ?? "";
            Log.InfoFormat("{0} Using cached placement: {1}", LogPrefix, placement);
        }

        // A new result per show keeps flags of an earlier ad out of this one, and it is in place
        // before the manager can raise events for it.
        currentResult = CreateResult(placement);
        adUnitManager?.Show(placement);
    }

    public virtual void SetStateInternal(AdState state)
    {
        Log.InfoFormat("{0} SetStateInternal {1} (was {2})", LogPrefix, state, State);
        SetState(state);
    }

    public virtual void OnAdShown(LevelPlayAdInfo? adInfo)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} OnAdShown() - adInfo: {1}, revenue: {2}", LogPrefix, adInfo?.AdUnitId, adInfo?.Revenue));
        CurrentResult.WasSuccess = true;
        Log.InfoFormat("{0} Set WasSuccess = true on result", LogPrefix);
        SetAdInto(adInfo);
        // A display event that arrives while already Showing still refreshes the result but does
        // not set the state again.
        if (State == AdState.Showing)
            return;
        Log.InfoFormat("{0} Setting state to Showing", LogPrefix);
        SetState(AdState.Showing);
    }

    public virtual void OnAdShowFailed(LevelPlayAdInfo? adInfo, LevelPlayAdError? error)
    {
        if (adInfo is not null && error is not null)
            Log.ErrorFormat("{0} OnAdShowFailed() - adInfo: {1}, error code: {2}, description: {3}", LogPrefix, adInfo.AdUnitId, error.ErrorCode, error.ErrorMessage);
        else
            Log.ErrorFormat("{0} OnAdShowFailed() - error or adInfo is null", LogPrefix);
        var result = CurrentResult;
        result.WasSuccess = false;
        // A missing error or an empty message becomes "Unknown error", so a failed result has a
        // description either way.
        result.ErrorDescription = string.IsNullOrEmpty(error?.ErrorMessage) ? "Unknown error" : error.ErrorMessage;
        Log.InfoFormat("{0} Set WasSuccess = false and ErrorDescription on result", LogPrefix);
        // A failure without ad info leaves whatever info the result already holds, whereas closing
        // below overwrites it even with null.
        if (adInfo is not null)
            SetAdInto(adInfo);
        Log.InfoFormat("{0} Setting state to ShowFailed", LogPrefix);
        SetState(AdState.ShowFailed);
    }

    public virtual void OnAdClicked(LevelPlayAdInfo? adInfo)
    {
        Log.InfoFormat("{0} OnAdClicked() '{1}'", LogPrefix, adInfo?.AdUnitId);
        CurrentResult.WasClicked = true;
        Log.InfoFormat("{0} Set WasClicked = true on result", LogPrefix);
        SetState(AdState.Clicked);
    }

    public virtual void OnAdClosed(LevelPlayAdInfo? adInfo)
    {
        Log.InfoFormat("{0} OnAdClosed() '{1}', Setting state to Finished", LogPrefix, adInfo?.AdUnitId);
        SetAdInto(adInfo);
        SetState(AdState.Finished);
    }

    /// <summary>
    /// Marks the reward on the result only and leaves the state alone, so it does not matter to the
    /// state whether the reward comes before or after the close. For other formats it just logs.
    /// </summary>
    public virtual void OnAdRewarded(LevelPlayAdInfo? adInfo, LevelPlayReward? reward)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} OnAdRewarded() - adInfo: {1}, revenue: {2} reward {3}:{4}", LogPrefix, adInfo?.AdUnitId, adInfo?.Revenue, reward?.Name, reward?.Amount));
        if (CurrentResult is IRewardedAdResult rewarded)
            rewarded.WasRewarded = true;
    }

    public virtual void SetAdInto(LevelPlayAdInfo? adInfo)
    {
        // Results that do not implement ILevelPlayResult are passed over silently.
        if (CurrentResult is ILevelPlayResult result)
            result.AdInfo = adInfo;
    }

    /// <summary>
    /// Called for each show and for the fallback in CurrentResult, so it should stay cheap and free
    /// of side effects.
    /// </summary>
    protected abstract T CreateResult(string placement);

    /// <summary>Loads every ad of the format; a manager without ids reports the failure at once.</summary>
    protected void StartLoading()
    {
        // Checked here because the initializer's queue offers no way to withdraw a callback.
        if (deinitialized)
            return;
        Log.InfoFormat("{0} StartLoading() called", LogPrefix);
        SetState(AdState.Preparing);
        adUnitManager?.LoadAll();
    }
}
