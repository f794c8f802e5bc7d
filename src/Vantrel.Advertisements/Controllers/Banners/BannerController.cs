/*
 * Keeps a banner up by a loop that starts in ShowInternal and runs in SwapTimer. Each round
 * ShowBannerAsync picks and shows a provider, then the round is reported as finished to the
 * selector and listeners, and the loop waits for refreshTime. Hide, Destroy and the release of
 * subscriptions cancel the loop through cts. wasBannerShown remembers that a banner is wanted, so
 * that the end of a fullscreen ad can start the loop again. The constructor reads the settings
 * before it hooks up to the engine host.
 */
using Vantrel.Advertisements.Events;

namespace Vantrel.Advertisements.Banners;

/// <summary>
/// The banner unit: once shown it keeps a banner on screen by a refresh cycle (select, make ready, show, hide the
/// other banners, finish, wait), steps aside while a fullscreen ad is up and comes back after it, and can follow
/// the window's focus. Main thread only; its subscriptions are released at deinitialisation, quit and the SDK's end.
/// </summary>
public class BannerController : AdUnitController<IBannerAdResult>, IBannerController, IAdEventHandler<FullscreenAdShownEvent>, IAdEventHandler<FullscreenAdHiddenEvent>
{
    public const string LogPreamble = "[Advertisements:BannerController]";
    public const int DefaultRefreshTimeMs = 25000;

    private const string SwapTimerName = "SwapTimer";
    private const string ShowBannerName = "ShowBannerAsync";

    private readonly Action<AdState> bannerStateForwarder;
    private int refreshTime;
    /// <summary>
    /// Stays true while a fullscreen ad hides the banner and is cleared by a Hide at any other
    /// time.
    /// </summary>
    private bool wasBannerShown;
    private bool destroyBannersOnFocusLost;
    private bool isFullscrenAdShown;
    private CancellationTokenSource? cts;
    private IEngineHostService? host;

    public BannerController()
    {
        bannerStateForwarder = ForwardShowState;
        // The switches are read before the host is subscribed to, which reads the focus switch.
        var node = ConfigNode;
        refreshTime = node?.bannerRefreshTimeMs ?? DefaultRefreshTimeMs;
        destroyBannersOnFocusLost = node?.destroyBannersOnFocusLost ?? false;
        if (refreshTime <= 0)
        {
            // A period that is not positive would make the cycle spin.
            Log.WarningFormat("{0} bannerRefreshTimeMs {1} is not positive, using {2} ms.", LogPreamble, refreshTime, DefaultRefreshTimeMs);
            refreshTime = DefaultRefreshTimeMs;
        }

        if (Core.IsInitialized)
            OnCoreInitialized();
        else
            Core.InitializationSucceeded += OnCoreInitialized;
        Core.Deinitialized += CancelAndUnsubscribe;
    }

    public int RefreshTime => refreshTime;

    public bool WasBannerShown => wasBannerShown;

    public bool IsFullscreenAdShown => isFullscrenAdShown;

    public bool IsCycling => cts is not null;

    public override IBannerAdResult GetDefaultResult() => new BannerAdResult(currentPlacement);

    /// <summary>Only stores the placement: banners are prepared by the first preparation, by a show and by each cycle.</summary>
    public override void Prepare(string placement) => currentPlacement = placement;

    public override void Deinitialize()
    {
        CancelAndUnsubscribe();
        base.Deinitialize();
    }

    public void Hide()
    {
        // During a fullscreen ad the wish to show is kept. OnAdEvent sets isFullscrenAdShown
        // before it calls Hide for this reason; the other order would clear wasBannerShown and the
        // banner would not return.
        if (!isFullscrenAdShown)
            wasBannerShown = false;
        isCurrentlyShowing = false;
        isShowPending = false;
        foreach (var provider in providers)
            HideGuarded(provider);
        if (CurrentProvider is { } current)
            HideGuarded(current);
        CancelCycle();
    }

    public void Destroy()
    {
        foreach (var provider in providers)
        {
            if (provider is not IDestroyableAdProvider destroyable)
                continue;
            try
            {
                destroyable.Destroy();
            }
            catch (Exception e)
            {
                Log.InfoFormat("[{0}] Exception while destroying {1}: {2}", LogPreamble, provider.GetType().Name, e.Message);
            }
        }

        isCurrentlyShowing = false;
        isShowPending = false;
        CancelCycle();
    }

    public void OnAdEvent(FullscreenAdShownEvent adEvent)
    {
        isFullscrenAdShown = true;
        Hide();
    }

    public void OnAdEvent(FullscreenAdHiddenEvent adEvent)
    {
        // Cleared first, because ShowInternal starts no cycle while it is set.
        isFullscrenAdShown = false;
        if (wasBannerShown)
            ShowInternal(currentPlacement);
    }

    protected override void ShowInternal(string placement)
    {
        // Both flags are set before the fullscreen test, so a show asked for during a fullscreen
        // ad is remembered and starts when that ad is hidden.
        wasBannerShown = true;
        isCurrentlyShowing = true;
        if (isFullscrenAdShown)
        {
            Log.Info("[Advertisements:BannerController:ShowInternal] Not showing banner because isFullscreenAdShown is true");
            return;
        }

        cts?.Cancel();
        cts = new CancellationTokenSource();
        _ = SwapTimer(placement, cts.Token);
    }

    /// <summary>Replaces the base's end of a show: no flag cleared, no deferred work, no automatic preparation.</summary>
    protected override void HandleFinish(IBannerAdResult? result)
    {
        result ??= GetDefaultResult();
        if (CurrentProvider is { } provider)
        {
            result.ProviderType = provider.GetType();
            provider.StateChanged -= StateChangedHandler;
        }

        try
        {
            currentSelector?.OnFinished(result);
            InvokeFinished(result);
            SendResultCallback(result);
        }
        catch (Exception e)
        {
            LogCallbackException("finish callbacks", e);
        }

        Callbacks.Raise(StateChanged, AdState.Finished, e => LogCallbackException("state change callback", e));
    }

    private void OnCoreInitialized()
    {
        host = Core.GetService<IEngineHostService>();
        // The field is kept only for a host whose events are subscribed to, so a non-null host
        // tells CancelAndUnsubscribe that there is something to release.
        if (host is not { IsInitialized: true })
        {
            host = null;
            return;
        }

        host.ApplicationQuit += CancelAndUnsubscribe;
        if (destroyBannersOnFocusLost)
            host.ApplicationFocus += OnApplicationFocus;
    }

    /// <summary>
    /// Reached from Deinitialize, application quit and the core's end, possibly more than once. A
    /// repeat has nothing left to release, since removing an absent handler is a no-op and host is
    /// already null.
    /// </summary>
    private void CancelAndUnsubscribe()
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        Core.Deinitialized -= CancelAndUnsubscribe;
        if (host is { } running)
        {
            host = null;
            if (running.IsInitialized)
            {
                running.ApplicationQuit -= CancelAndUnsubscribe;
                running.ApplicationFocus -= OnApplicationFocus;
            }
        }

        CancelCycle();
    }

    private void CancelCycle()
    {
        cts?.Cancel();
        cts = null;
    }

    private void OnApplicationFocus(bool isFocused)
    {
        if (!isFocused)
        {
            Hide();
            return;
        }

        // Only a provider whose state is Showing or Hidden is asked to show again; one in another
        // state is left alone.
        if (CurrentProvider is { State: AdState.Showing or AdState.Hidden } provider)
        {
            Log.Info(LogPreamble + " Showing banner again");
            provider.Show(currentPlacement);
        }
    }

    private async Task SwapTimer(string placement, CancellationToken token)
    {
        while (true)
        {
            // Checked once per round. The wait below does not take the token, so a cancelled cycle
            // ends after its wait: cancelled 5000 ms into 25000, it returns 20000 ms later.
            if (token.IsCancellationRequested)
            {
                Log.InfoFormat("{0} {1} Swap timer cancelled", LogPreamble, SwapTimerName);
                return;
            }

            try
            {
                Log.InfoFormat("{0} {1} Calling {2}", LogPreamble, SwapTimerName, ShowBannerName);
                await ShowBannerAsync(placement, token);
                // An attempt that showed nothing must not leave later shows refused.
                isShowPending = false;
                // Called here because ForwardShowState passes no Finished on; the round so reaches
                // HandleFinish even when no provider was found.
                StateChangedHandler(AdState.Finished);
                // This class's HandleFinish runs no deferred work, so the queued Ready callbacks
                // have to be run here.
                RunDeferred();
            }
            catch (Exception e)
            {
                Log.ErrorFormat("{0} Exception while performing {1} in {2}: {3}", LogPreamble, nameof(ShowInternal), SwapTimerName, e.Message);
            }

            Log.InfoFormat("{0} {1} Starting delay of {2} ms", LogPreamble, SwapTimerName, refreshTime);
            // A failed round is only logged and also waits, so errors do not make the loop spin;
            // the constructor has made refreshTime positive.
            await MainLoop.Delay(refreshTime, CancellationToken.None);
        }
    }

    private async Task ShowBannerAsync(string placement, CancellationToken token)
    {
        if (currentSelector is not { } selector)
        {
            Log.InfoFormat("[{0}:{1}] Current selector is nul ", Advertisements, ShowBannerName);
            return;
        }

        // The selector gets a new collection, so changing it does not touch providers. A null
        // answer ends only this round; the next one asks again after the wait.
        var provider = await selector.SelectProvider([.. providers], placement, false, token);
        if (provider is null)
        {
            Log.InfoFormat("[{0}:{1}] Current provider is null (returned from selector {2}), cannot show.", Advertisements, ShowBannerName, selector.GetType().Name);
            return;
        }

        if (!await EnsureProviderReady(provider, placement, token))
            return;
        Log.InfoFormat("[{0}:{1}] Selector {2} returned {3}, isReady = {4}", Advertisements, ShowBannerName, selector.GetType().Name, provider.GetType().Name, provider.IsReady);
        // Set before Show, so states that the provider reports during the call find it as the
        // current one in StateChangedHandler.
        CurrentProvider = provider;
        // Removing and adding again keeps one subscription even when the same provider is chosen
        // in several rounds.
        provider.StateChanged -= bannerStateForwarder;
        provider.StateChanged += bannerStateForwarder;
        Log.InfoFormat("[{0}:{1}] Calling Show() using provider '{2}'.", Advertisements, ShowBannerName, provider.GetType().Name);
        try
        {
            provider.Show(placement);
            // The others are hidden only after Show has returned. If Show throws, this loop is
            // skipped and they are left as they were.
            foreach (var other in providers)
            {
                if (!ReferenceEquals(other, provider))
                    HideGuarded(other);
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}:{2}] Exception while showing {3}.", Advertisements, ControllerName, nameof(ShowInternal), e.Message);
        }
    }

    // Ready and the prepare callbacks that arrived while the banner was up.
    private void RunDeferred()
    {
        var deferred = executeOnFinished;
        executeOnFinished = null;
        deferred?.Invoke();
    }

    private void ForwardShowState(AdState state)
    {
        // Finished is left out because SwapTimer reports it, and forwarding it would end the round
        // twice.
        if (state is AdState.WillShow or AdState.Showing or AdState.ShowFailed or AdState.Clicked)
            StateChangedHandler(state);
    }

    private static void HideGuarded(IAdUnitProvider<IBannerAdResult> provider)
    {
        // Hiding is optional for a provider, and a failure is logged so that the callers' loops go
        // on to the next one.
        if (provider is not IHideableAdProvider hideable)
            return;
        try
        {
            hideable.Hide();
        }
        catch (Exception e)
        {
            Log.InfoFormat("[{0}] Exception while hiding {1}: {2}", LogPreamble, provider.GetType().Name, e.Message);
        }
    }
}
