/*
 * Runs an ad unit's requests through one path. Prepare starts a preparation; Show waits for a
 * running one or starts its own if needed, and then hands over to the current provider in
 * ShowInternal. The provider's states come back through StateChangedHandler, or through
 * ShowStateListener when another provider has become current, and both lead to HandleFinish, which
 * delivers the result and starts the delayed work. isShowPending and isCurrentlyShowing carry the
 * guard between these steps without locks, so each way out of a show has to clear them.
 */
using Vantrel.Advertisements.Events;

namespace Vantrel.Advertisements;

/// <summary>
/// The public face of one ad unit: prepare and show with their callbacks and placements, the state events, the
/// show sequence with its guards against overlapping requests, and the automatic preparation after a failed
/// preparation and after a show, with a growing delay. Main thread only; nothing here blocks.
/// </summary>
public abstract class AdUnitController<T> : AdUnitControllerBase<T>, IAdUnitController<T>
    where T : class, IAdResult
{
    public const string DefaultPlacement = "default";

    protected (int Minimum, int Maximum) retryDelayIntervalRange;
    protected int retryDelayInterval;
    /// <summary>
    /// Work held back while an ad is up; it is run once and cleared after the show ends.
    /// </summary>
    protected Action? executeOnFinished;
    protected int showIgnoredCount;
    protected IAdUnitProvider<T>? showProvider;
    protected Action<AdState>? showStateHandler;
    /// <summary>
    /// Marks that the end of the current show has been dealt with, so that the same end arriving by
    /// the second route is ignored.
    /// </summary>
    protected bool showCompletionHandled;

    protected AdUnitController()
    {
        retryDelayInterval = 1000;
        // The wait starts at 1000 ms and doubles while the doubled value stays within 240000:
        // 1000, 2000, 4000 and so on up to 128000, where it stays because 256000 is over the
        // limit. Reaching Ready sets it back to the minimum.
        retryDelayIntervalRange = (1000, 240000);
    }

    public event Action? Ready;

    public event Action? PrepareFailed;

    public event Action? WillShow;

    public event Action? Showing;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public event Action<T>? Finished;

    /// <summary>Called when the unit enters <see cref="AdState.Preparing"/> while nothing shows; assigning replaces it.</summary>
    public Action? Preparing { get; set; }

    public virtual bool IsReady
    {
        get
        {
            if (CurrentProvider is { } provider)
                return provider.IsReady;
            Log.InfoFormat("[{0}] isReady returning false, as there is no provider (Selector not called? Or Prepare() not called with auto prepare off, or no providers)", ControllerName);
            return false;
        }
    }

    public bool IsShowing => isCurrentlyShowing;

    /// <summary>Show requests refused because a show was pending or running; never reset.</summary>
    public int ShowIgnoredCount => showIgnoredCount;

    /// <summary>The wait before the next automatic preparation, in milliseconds.</summary>
    public int RetryDelayInterval => retryDelayInterval;

    /// <summary>
    /// The flags cover the time before State reaches WillShow, such as the preparation that a show
    /// request waits for.
    /// </summary>
    private bool IsRefused => isCurrentlyShowing || isShowPending || State is AdState.WillShow or AdState.Showing;

    public void Prepare() => Prepare(DefaultPlacement);

    public virtual void Prepare(string placement) => _ = PrepareAsync(placement);

    public void Prepare(Action<bool> prepareCallback) => Prepare(prepareCallback, DefaultPlacement);

    public void Prepare(Action<bool> prepareCallback, string placement)
    {
        // Added before the readiness check so that the immediate answer reaches it too. With a
        // ready provider no preparation starts and the placement is not stored.
        prepareResultCallback += prepareCallback;
        if (CurrentProvider is { IsReady: true })
        {
            SendPrepareCallback(true);
            return;
        }

        Prepare(placement);
    }

    public void Show() => Show(DefaultPlacement);

    public void Show(string placement) => _ = ShowRequested(placement);

    public void Show(Action<T> resultCallback) => Show(resultCallback, DefaultPlacement);

    public void Show(Action<T> resultCallback, string placement)
    {
        Log.InfoFormat("[{0}:{1}] Received Show with callback", Advertisements, ControllerName);
        // Registered before the request is checked, so it stays registered even if Show is then
        // refused.
        finishedCallback += resultCallback;
        Show(placement);
    }

    /// <summary>Raises <see cref="Finished"/>; a listener that throws is logged and the others still run.</summary>
    protected void InvokeFinished(T result) => Callbacks.Raise(Finished, result, e => LogCallbackException("finish callbacks", e));

    protected void RaiseFullscreenAdShown()
    {
        if (Engine.App.Application.IsPlaying)
            Core.GetService<AdvertisementsService>()?.RaiseEvent<FullscreenAdShownEvent>();
    }

    protected void RaiseFullscreenAdHidden(IAdResult result)
    {
        if (Engine.App.Application.IsPlaying)
            Core.GetService<AdvertisementsService>()?.RaiseEvent<FullscreenAdHiddenEvent>();
    }

    protected async Task ShowAsync(string placement)
    {
        if (IsRefused)
        {
            showIgnoredCount++;
            Log.InfoFormat("[{0}:{1}:ShowAsync] ShowAsync was called while showing or pending, ignoring (count={2}).", Advertisements, ControllerName, showIgnoredCount);
            return;
        }

        // Set before the first await, so a second request that arrives during the preparation is
        // refused.
        isShowPending = true;
        try
        {
            if (prepareTask is null || prepareTask.IsCompleted)
            {
                if (CurrentProvider is not { IsReady: true })
                {
                    prepareTask = PrepareInternal(placement, true);
                    await prepareTask;
                }
            }
            else
            {
                // A preparation already under way is waited for, not started again. Polling its
                // completion does not rethrow its failure, unlike awaiting it.
                while (!prepareTask.IsCompleted)
                    await MainLoop.NextTurn();
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}:{2}]: Exception while preparing {3}. Stack {4}", Advertisements, ControllerName, "Show", e.Message, e.StackTrace);
        }

        // Reached after a failed preparation as well, so that ShowInternal ends the request with a
        // show or a failure and the pending flag does not stay set.
        ShowInternal(placement);
    }

    protected override void StateChangedHandler(AdState newState)
    {
        switch (newState)
        {
            case AdState.Preparing:
                if (!isCurrentlyShowing)
                    Raise(Preparing, nameof(Preparing));
                break;
            case AdState.PrepareFailed:
                Raise(PrepareFailed, nameof(PrepareFailed));
                SendPrepareCallback(false);
                // A null cancelTokenSource counts as not cancelled. Without providers a retry
                // could not succeed, so none is scheduled.
                if (retryPrepareOnFailed && cancelTokenSource is not { IsCancellationRequested: true } && providers.Count > 0)
                    _ = DelayedPrepareCall(currentPlacement);
                break;
            case AdState.Ready:
                // After three waits the next one would be 8000 ms; reaching Ready brings it back
                // to 1000.
                retryDelayInterval = retryDelayIntervalRange.Minimum;
                if (isCurrentlyShowing)
                {
                    // Removing first keeps OnReady queued once, however often Ready arrives during
                    // the show.
                    executeOnFinished -= OnReady;
                    executeOnFinished += OnReady;
                }
                else
                {
                    OnReady();
                }

                break;
            case AdState.WillShow:
                LogShowState(newState);
                isShowPending = false;
                break;
            case AdState.Showing:
                LogShowState(newState);
                isCurrentlyShowing = true;
                isShowPending = false;
                Raise(Showing, nameof(Showing));
                break;
            case AdState.Finished:
                LogShowState(newState);
                // Set before HandleFinish so that ShowStateListener, which may hear the same state
                // from the same provider, does not finish the show twice.
                showCompletionHandled = true;
                HandleFinish(CurrentProvider?.CurrentResult);
                break;
            case AdState.ShowFailed:
                HandleShowFailed("Show Failed");
                break;
            case AdState.Clicked:
                Raise(Clicked, nameof(Clicked));
                break;
        }

        Callbacks.Raise(StateChanged, newState, e => LogCallbackException("state change callback", e));
    }

    protected virtual void ShowInternal(string placement)
    {
        // A missing provider takes the failure path, so callers still get ShowFailed and a result.
        if (CurrentProvider is not { } provider)
        {
            Log.InfoFormat("[{0}:{1}:{2}] Current provider is null (returned from selector {3}), cannot show.", Advertisements, nameof(ShowInternal), ControllerName, currentSelector?.GetType().Name);
            HandleShowFailed("No provider available");
            return;
        }

        try
        {
            if (provider.IsReady)
                Log.InfoFormat("[{0}:{1}:{2}] Calling Show() using provider '{3}'.", Advertisements, ControllerName, nameof(ShowInternal), provider.GetType().Name);
            else
                Log.InfoFormat("[{0}:{1}:{2}] Warning: Calling Show() when provider '{3}' is not ready. Please check .IsReady or use Prepare callback before calling Show().", Advertisements, ControllerName, nameof(ShowInternal), provider.GetType().Name);
            // The order matters: the listener must be attached before Show because a provider may
            // report its end inside that call, and isCurrentlyShowing must be set before WillShow
            // is raised so that a listener asking for another show is refused.
            AttachShowStateHandler(provider);
            isCurrentlyShowing = true;
            Raise(WillShow, nameof(WillShow));
            provider.Show(placement);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}:{2}] Exception while showing {3}. Stack {4}", Advertisements, ControllerName, nameof(ShowInternal), e.Message, e.StackTrace);
            HandleShowFailed("Exception while showing: " + e.Message);
        }
    }

    /// <summary>
    /// Clears the guard flags before raising ShowFailed, so the event's listeners see the unit as
    /// no longer showing. It then passes a result on to HandleFinish: the provider's own, a default
    /// one if that is null, or a failed one when there is no provider.
    /// </summary>
    protected override void HandleShowFailed(string reason)
    {
        isCurrentlyShowing = false;
        isShowPending = false;
        showCompletionHandled = true;
        DetachShowStateHandler();
        Raise(ShowFailed, nameof(ShowFailed));
        T result;
        if (CurrentProvider is { } provider)
        {
            result = provider.CurrentResult ?? GetDefaultResult();
            result.WasSuccess = false;
            // The reason is joined to the existing text without a separator. With no earlier text,
            // "Show Failed" from a provider class P gives "Show Failed Provider was: P".
            result.ErrorDescription = (result.ErrorDescription ?? "") + reason + " Provider was: " + provider.GetType().Name;
        }
        else
        {
            Log.InfoFormat("[{0}:{1}] Show failed with reason: {2}", Advertisements, ControllerName, reason);
            result = GetFailedResult(reason);
        }

        HandleFinish(result);
    }

    protected override void HandleFinish(T? result)
    {
        isCurrentlyShowing = false;
        isShowPending = false;
        result ??= GetDefaultResult();
        // showProvider goes first because the current provider may have changed while the ad was
        // up.
        if ((showProvider ?? CurrentProvider) is { } producer)
            result.ProviderType = producer.GetType();
        Log.InfoFormat("[{0}:{1}] Finished state reached with result :{2}", Advertisements, ControllerName, result);
        // Must run before DetachShowStateHandler, which clears showProvider and would make this
        // comparison fail.
        if (CurrentProvider is { } current && ReferenceEquals(current, showProvider))
            current.StateChanged -= StateChangedHandler;
        DetachShowStateHandler();
        try
        {
            // The selector learns the result before the listeners. If it throws, the listeners and
            // the result callback are skipped for this show, but the state change and the delayed
            // work below still run.
            currentSelector?.OnFinished(result);
            InvokeFinished(result);
            SendResultCallback(result);
        }
        catch (Exception e)
        {
            LogCallbackException("finish callbacks", e);
        }

        Callbacks.Raise(StateChanged, AdState.Finished, e => LogCallbackException("state change callback", e));
        _ = RunDelayedExecutions();
    }

    protected async Task RunDelayedExecutions()
    {
        try
        {
            // One turn passes before the held-back work runs, so the caller of HandleFinish
            // returns first. A second turn separates that work from the automatic preparation.
            await MainLoop.NextTurn();
            var deferred = executeOnFinished;
            // Cleared before the call, so that work added by the callbacks themselves is kept for
            // the next end of a show.
            executeOnFinished = null;
            deferred?.Invoke();
            await MainLoop.NextTurn();
            if (prepareOnFinished && cancelTokenSource is not { IsCancellationRequested: true })
                _ = DelayedPrepareCall(currentPlacement);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}:{2}] Exception while executing delayed events {3}", Advertisements, ControllerName, nameof(RunDelayedExecutions), e);
        }
    }

    /// <summary>The only way automatic preparations are scheduled. A wait still running when the controller is deinitialised ends without preparing.</summary>
    protected async Task DelayedPrepareCall(string placement)
    {
        try
        {
            // Read once before the wait, so the check afterwards looks at the same lifetime even
            // if the controller gets a new one meanwhile.
            var lifetime = Lifetime;
            var waited = retryDelayInterval;
            await MainLoop.Delay(waited, lifetime);
            if (lifetime.IsCancellationRequested)
                return;
            // Ready may have reset the interval during the wait, so the doubling works on the
            // present value, while waited keeps the time this call used.
            if (retryDelayIntervalRange.Maximum >= 2 * retryDelayInterval)
            {
                Log.InfoFormat("[{0}:{1}] Retrying prepare after {2} ms, increasing time to {3}", Advertisements, ControllerName, waited, 2 * waited);
                retryDelayInterval *= 2;
            }
            else
            {
                Log.InfoFormat("[{0}:{1}] Retrying prepare after {2} ms.", Advertisements, ControllerName, waited);
            }

            Prepare(placement);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}] Exception {2}", Advertisements, nameof(DelayedPrepareCall), e);
        }
    }

    protected void AttachShowStateHandler(IAdUnitProvider<T>? provider)
    {
        if (provider is null)
            return;
        // At most one provider is listened to; the earlier one is released before the fields are
        // overwritten, as the old handler is needed to unsubscribe.
        if (showStateHandler is not null && showProvider is not null)
            showProvider.StateChanged -= showStateHandler;
        var listener = new ShowStateListener(this, provider);
        showStateHandler = listener.OnStateChanged;
        showProvider = provider;
        // Reset before subscribing, or the listener would ignore the new show's end.
        showCompletionHandled = false;
        provider.StateChanged += showStateHandler;
    }

    protected void DetachShowStateHandler()
    {
        if (showProvider is not null && showStateHandler is not null)
            showProvider.StateChanged -= showStateHandler;
        // A null showProvider also makes the listener ignore late calls, and lets a second detach
        // do nothing.
        showProvider = null;
    }

    private void OnReady()
    {
        SendPrepareCallback(true);
        Raise(Ready, nameof(Ready));
    }

    private async Task PrepareAsync(string placement)
    {
        try
        {
            if (IsRefused)
            {
                Log.InfoFormat("[{0}:{1}:Prepare] Prepare was called while showing or pending, is not allowed", Advertisements, ControllerName);
                return;
            }

            // Stored even when a preparation is already running, so the next automatic preparation
            // uses the latest placement. Refused requests do not get this far.
            currentPlacement = placement;
            if (prepareTask is { IsCompleted: false })
            {
                Log.InfoFormat("[{0}:{1}:Prepare] Prepare() was already running, doing nothing", Advertisements, ControllerName);
                return;
            }

            // Kept in the field so that ShowAsync can wait for this preparation.
            prepareTask = PrepareInternal(placement, false);
            await prepareTask;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}]: Exception while preparing:{2}. Stack:{3}", Advertisements, ControllerName, e.Message, e.StackTrace);
        }
    }

    private async Task ShowRequested(string placement)
    {
        try
        {
            if (IsRefused)
            {
                showIgnoredCount++;
                Log.InfoFormat("[{0}:{1}:Show] Show was called while showing or pending, ignoring (count={2}).", Advertisements, ControllerName, showIgnoredCount);
                return;
            }

            currentPlacement = placement;
            if (showTask is { IsCompleted: false })
            {
                Log.ErrorFormat("[{0}] Show called while another Show was running. This error can be ignored.", Advertisements);
                return;
            }

            showTask = ShowAsync(placement);
            await showTask;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}] Exception when calling Show {1}", Advertisements, e);
        }
    }

    private void Raise(Action? callback, string eventName) => Callbacks.Raise(callback, e => LogCallbackException(eventName, e));

    private void LogShowState(AdState newState) =>
        Log.WarningFormat("[{0}:{1}] StateChangedHandler newState={2} provider={3} hash={4} showPending={5} isShowing={6}",
            Advertisements, ControllerName, newState, CurrentProvider?.GetType().Name ?? "null", CurrentProvider?.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null", isShowPending, isCurrentlyShowing);

    /// <summary>Completes a show whose provider stopped being the current provider before the show ended.</summary>
    private sealed class ShowStateListener
    {
        private readonly AdUnitController<T> controller;
        private readonly IAdUnitProvider<T> provider;

        public ShowStateListener(AdUnitController<T> controller, IAdUnitProvider<T> provider)
        {
            this.controller = controller;
            this.provider = provider;
        }

        public void OnStateChanged(AdState state)
        {
            // The first test drops an end that StateChangedHandler has already handled, the second
            // one a call from a provider whose show has been replaced or detached.
            if (controller.showCompletionHandled || !ReferenceEquals(provider, controller.showProvider))
                return;
            if (state == AdState.Finished)
            {
                controller.showCompletionHandled = true;
                controller.HandleFinish(provider.CurrentResult);
            }
            else if (state == AdState.ShowFailed)
            {
                controller.showCompletionHandled = true;
                controller.HandleShowFailed("Show Failed");
            }
        }
    }
}
