/*
 * Runs the preparation cycle of one ad unit and keeps the state that a derived controller's shows
 * rely on. Initialize creates the providers and obtains the selector; PrepareInternal then starts
 * a cycle with a fresh cancellation source, and SelectProviderWithReadiness tries candidates one
 * after another until one is ready. The chosen provider becomes CurrentProvider and stays
 * subscribed to StateChangedHandler, which PrepareInternal also calls directly with the outcome.
 * Derived controllers share the protected fields, and the guards here hold only while the show
 * flags are kept up to date. Deinitialize cancels the running cycle and drops the providers.
 */
using Vantrel.Utility;

namespace Vantrel.Advertisements;

/// <summary>
/// Owns one unit's providers and selector and prepares the unit: asks the selector for a provider, makes sure it
/// becomes ready within the time-out, and falls back to the next candidate when it does not. The outcome reaches the
/// derived controller through <see cref="StateChangedHandler"/>. Main thread only.
/// </summary>
public abstract class AdUnitControllerBase<T>
    where T : class, IAdResult
{
    public const string Advertisements = "Advertisements";
    public const string InitialPlacement = "initialPlacement";

    protected List<IAdUnitProvider<T>> providers = [];
    protected bool prepareOnFinished;
    protected bool retryPrepareOnFailed;
    protected string currentPlacement = "";
    protected Action<T>? finishedCallback;
    protected Action<bool>? prepareResultCallback;
    protected Task? prepareTask;
    protected Task? showTask;
    /// <summary>
    /// One source per preparation cycle; PrepareInternal cancels the old one and makes a new one,
    /// so a cycle must keep the token it started with.
    /// </summary>
    protected CancellationTokenSource? cancelTokenSource;
    protected bool isCurrentlyShowing;
    protected bool isShowPending;
    protected ISelector<T>? currentSelector;

    /// <summary>
    /// Written only through the CurrentProvider setter, so that a change can be logged; while it is
    /// null, State reads as Default.
    /// </summary>
    private IAdUnitProvider<T>? currentProvider;

    // Ends the automatic preparations that wait when the controller is deinitialised.
    private CancellationTokenSource lifetime = new();

    public virtual IReadOnlyList<IAdUnitProvider<T>> Providers => providers;

    public virtual Action<bool>? AvailabilityChanged { get; set; }

    /// <summary>
    /// Assigning a provider does not subscribe or unsubscribe StateChangedHandler; the preparation
    /// methods pair that with the assignment themselves.
    /// </summary>
    public virtual IAdUnitProvider<T>? CurrentProvider
    {
        get => currentProvider;
        protected set
        {
            if (ConfigNode is { debugProviderStateChanges: true } && !ReferenceEquals(value, currentProvider))
            {
                if (value is null)
                    Log.Info("[" + ControllerName + "] Changing current provider to null");
                else
                    Log.InfoFormat("[{0}] Changing current provider to {1} isReady={2}", ControllerName, value.GetType().Name, value.IsReady);
            }

            currentProvider = value;
        }
    }

    public virtual Action<AdState>? StateChanged { get; set; }

    /// <summary>The current provider's state, or <see cref="AdState.Default"/> without one.</summary>
    public virtual AdState State => currentProvider?.State ?? AdState.Default;

    /// <summary>The selector that chooses this unit's providers.</summary>
    public ISelector<T>? Selector => currentSelector;

    protected static AdvertisementsConfigNode? ConfigNode => AdvertisementsExtensions.ConfigNode;

    /// <summary>The concrete controller's class name, as the log lines print it.</summary>
    protected string ControllerName => GetType().Name;

    /// <summary>Ended when the controller is deinitialised.</summary>
    protected CancellationToken Lifetime => lifetime.Token;

    public abstract T GetDefaultResult();

    public virtual void Initialize(List<IAdUnitProvider<T>> suppliedProviders, ISelector<T>? selector)
    {
        providers = suppliedProviders ?? [];
        currentSelector = selector;
        if (selector is null)
            Log.ErrorFormat("[{0}:{1}:{2}] Selector returned from service was null.", Advertisements, ControllerName, nameof(Initialize));
    }

    public virtual void Initialize()
    {
        // A cancelled source cannot be used again, so a controller that is initialised after
        // Deinitialize needs a new one.
        if (lifetime.IsCancellationRequested)
            lifetime = new CancellationTokenSource();

        // GetProviders may already queue the initial preparation; that waits for a main-loop turn,
        // so the call below sets the providers and selector before it needs them.
        var found = GetProviders();
        var selector = Core.GetService<AdvertisementsService>()?.GetSelector<T>();
        Initialize(found, selector);
    }

    public virtual void Deinitialize()
    {
        foreach (var provider in providers)
            provider.Deinitialize();
        providers = [];
        cancelTokenSource?.Cancel();
        lifetime.Cancel();
        prepareOnFinished = false;
    }

    /// <summary>
    /// Reached by two routes: as the subscriber of the current provider's StateChanged, and by
    /// direct calls from PrepareInternal. An implementation has to cope with hearing the same state
    /// from both.
    /// </summary>
    protected abstract void StateChangedHandler(AdState newState);

    protected abstract void HandleFinish(T? result);

    protected abstract void HandleShowFailed(string reason);

    protected void SendPrepareCallback(bool result)
    {
        // The field is emptied before the call, so a callback that starts another preparation can
        // register a new one without losing it afterwards.
        var callback = prepareResultCallback;
        prepareResultCallback = null;
        Callbacks.Raise(callback, result, e => LogCallbackException("prepare callbacks", e));
        Callbacks.Raise(AvailabilityChanged, result, e => LogCallbackException(nameof(AvailabilityChanged), e));
    }

    protected void SendResultCallback(T result)
    {
        var callback = finishedCallback;
        finishedCallback = null;
        Callbacks.Raise(callback, result, e => LogCallbackException("finish callbacks", e));
    }

    protected T GetFailedResult(string reason)
    {
        var result = GetDefaultResult();
        result.WasSuccess = false;
        result.ErrorDescription = reason;
        return result;
    }

    /// <summary>
    /// False covers a missing provider, a time-out and a cancelled wait alike, so the caller cannot
    /// tell them apart; a provider that is already ready costs no wait.
    /// </summary>
    protected Task<bool> EnsureProviderReady(IAdUnitProvider<T>? provider, string placement, CancellationToken token)
    {
        if (provider is null)
            return Task.FromResult(false);
        if (provider.IsReady)
            return Task.FromResult(true);
        return AdvertisementsExtensions.PrepareOrTimeout(provider, placement, token);
    }

    protected void LogCallbackException(string callbackName, Exception e) =>
        Log.ErrorFormat("[{0}:{1}] Exception while invoking {2}: {3}", Advertisements, ControllerName, callbackName, e);

    /// <summary>Creates and initialises one instance of every provider class of this unit, and starts the initial preparation when the row asks for it.</summary>
    protected List<IAdUnitProvider<T>> GetProviders()
    {
        var classes = ReflectionUtility.GetInheritingTypes(typeof(IAdUnitProvider<T>)).ToList();
        var row = ConfigNode?.GetConfigForAdUnit<T>() ?? new AdvertisementsAdUnitConfiguration();
        var autoPrepare = row.autoPrepare;
        prepareOnFinished = row.AutoPrepareOnFinished;
        retryPrepareOnFailed = row.AutoPrepareOnPrepareFailed;
        var dummiesAllowed = classes.Any(typeof(IDummyProvider).IsAssignableFrom) && ConfigNode is { useDummyProvidersOnDevice: true };
        var found = new List<IAdUnitProvider<T>>();
        foreach (var type in classes)
        {
            if (typeof(IDummyProvider).IsAssignableFrom(type) && !dummiesAllowed)
                continue;
            try
            {
                if (ReflectionUtility.CreateInstance(type) is IAdUnitProvider<T> provider)
                {
                    // Initialised before it is added, so a provider that throws here stays out of
                    // the list and the scan goes on with the next class.
                    provider.Initialize();
                    found.Add(provider);
                }
                else
                {
                    Log.ErrorFormat("[{0}:{1}]: Failed to create instance of {2} (Possibly not implementing IAdsProviderAsync<{3}>).", Advertisements, "AdUnitController", type, typeof(T));
                }
            }
            catch (MissingMethodException)
            {
                // A provider class without a parameterless constructor is not one the controller can make.
            }
            catch (Exception e)
            {
                Log.ErrorFormat("[{0}] Exception when initializing provider {1} {2}", ControllerName, type.Name, e);
            }
        }

        // Nobody awaits this task, so DelayedPrepare has to catch and log its own exceptions.
        if (autoPrepare)
            _ = DelayedPrepare(InitialPlacement, true);
        return found;
    }

    protected async Task DelayedPrepare(string placement, bool delay)
    {
        try
        {
            if (delay)
                await MainLoop.NextTurn();
            if (isShowPending || isCurrentlyShowing || State is AdState.WillShow or AdState.Showing || prepareTask is { IsCompleted: false })
                return;
            await PrepareInternal(placement, false);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:DelayedPrepare] Exception {1}).", Advertisements, e);
        }
    }

    protected async Task PrepareInternal(string placement, bool immediate)
    {
        // Switching providers during a show would detach the handler from the provider that is
        // showing. A pending show blocks only calls that are not immediate. This early return
        // reports nothing to StateChangedHandler, unlike the failures further down.
        if (isCurrentlyShowing || State is AdState.WillShow or AdState.Showing || (!immediate && isShowPending))
        {
            Log.InfoFormat("[{0}:{1}:{2}] PrepareInternal called while ad is showing or pending, skipping provider switch (provider={3}).",
                Advertisements, ControllerName, nameof(PrepareInternal), currentProvider?.GetType().Name ?? "null");
            return;
        }

        if (providers.Count == 0)
        {
            Log.InfoFormat("[{0}:{1}:{2}] No providers were found.", Advertisements, ControllerName, nameof(PrepareInternal));
            StateChangedHandler(AdState.PrepareFailed);
            return;
        }

        var tracker = new TimeTracker();
        currentPlacement = placement;
        // The old cycle's waits still read their token, so the old source is cancelled and left to them.
        cancelTokenSource?.Cancel();
        cancelTokenSource = new CancellationTokenSource();
        // Balances the subscription left by the last successful selection; if the same provider
        // were chosen again without this, each of its state changes would reach the handler twice.
        if (currentProvider is { } previous)
        {
            Log.WarningFormat("[{0}:{1}:{2}] Detaching StateChanged from provider {3} hash={4} subscribers={5}",
                Advertisements, ControllerName, nameof(PrepareInternal), previous.GetType().Name, previous.GetHashCode(), SubscriberCount(previous));
            previous.StateChanged -= StateChangedHandler;
        }

        // State still belongs to the detached provider here. Preparing is announced from an idle
        // state only: without a provider State is Default and the call is made, while from Hidden
        // it is not.
        if (!immediate && State is AdState.PreInitialization or AdState.Finished or AdState.Default)
            StateChangedHandler(AdState.Preparing);
        CurrentProvider = await SelectProviderWithReadiness(placement, immediate);
        if (CurrentProvider is not { } provider)
        {
            Log.InfoFormat("[{0}:{1}:{2}] Selector {3} returned null after {4}.", Advertisements, ControllerName, nameof(PrepareInternal), currentSelector?.GetType().Name, tracker);
            StateChangedHandler(AdState.PrepareFailed);
            return;
        }

        // An immediate caller finds the provider in CurrentProvider, and no Ready is announced
        // from here; a failed selection has already been reported above.
        if (immediate)
            return;
        // A provider that was ready from the start is never asked to prepare, so Ready has to be
        // announced here rather than left to its own events.
        if (provider.IsReady)
        {
            StateChangedHandler(AdState.Ready);
            return;
        }

        Log.InfoFormat("[{0}:{1}:{2} Provider {3} failed to get ready after {4}.", Advertisements, ControllerName, nameof(PrepareInternal), provider.GetType().Name, tracker);
        if (provider.State != AdState.PrepareFailed)
            StateChangedHandler(AdState.PrepareFailed);
    }

    protected async Task<IAdUnitProvider<T>?> SelectProviderWithReadiness(string placement, bool immediate)
    {
        var candidates = new List<IAdUnitProvider<T>>(providers);
        var token = cancelTokenSource?.Token ?? CancellationToken.None;
        // With candidates A, B and C, a time-out of A leaves B and C for the next choice, and an
        // emptied list ends in null. This relies on the selector choosing from the list it is
        // given, as removing any other provider would shorten nothing.
        while (candidates.Count > 0)
        {
            IAdUnitProvider<T>? provider;
            try
            {
                provider = currentSelector is null ? null : await currentSelector.SelectProvider(candidates, placement, immediate, token);
            }
            catch (Exception e)
            {
                // A selector that throws ends the whole selection, so the remaining candidates are
                // not tried.
                Log.ErrorFormat("[{0}:{1}] SelectProvider on {2} threw an exception {3}", Advertisements, ControllerName, currentSelector?.GetType().Name, e);
                return null;
            }

            if (provider is null)
                return null;
            // Assigned before the handler is attached, so that State already reads from this
            // provider when its first change arrives.
            CurrentProvider = provider;
            provider.StateChanged += StateChangedHandler;
            Log.WarningFormat("[{0}:{1}:{2}] Attached StateChanged to provider {3} hash={4} subscribers={5}",
                Advertisements, ControllerName, nameof(SelectProviderWithReadiness), provider.GetType().Name, provider.GetHashCode(), SubscriberCount(provider));
            if (await EnsureProviderReady(provider, placement, token))
                return provider;
            // Undone before the next candidate is tried, so a late load of this provider no longer
            // reaches the handler.
            provider.StateChanged -= StateChangedHandler;
            CurrentProvider = null;
            candidates.Remove(provider);
        }

        return null;
    }

    private static int SubscriberCount(IAdState provider) => Callbacks.Count(provider.StateChanged);
}
