/*
 * Moves one ad unit from prepare to finish by turning service polls and ad events into SetState
 * calls. Prepare takes an ad at once if the service has one, and otherwise starts a background
 * wait that polls IsReady and takes the ad later. Show does not simply play the ad Prepare holds:
 * both go through GetAndSubscribeAd, which lets go of the held ad and asks the service again. The
 * current ad, placement and result are shared by these methods, the wait and the event handlers
 * without a lock, so they depend on running on one thread.
 */
using Vantrel.Advertisements;
using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.CrossPromoProvider;

/// <summary>
/// A provider of the ad framework that fills its unit from house ads: the framework's prepare waits until the
/// cross-promotion service has an ad of the unit for the placement, every show takes the next ad of the queue, and
/// the ad's shown, failed, clicked and hidden events become the provider's states. The framework creates one per
/// unit by type scan and calls it on the main thread.
/// </summary>
public abstract class CrossPromoProviderBase<T> : StateEventBase, IAdUnitProvider<T>, ICrossPromoProvider
    where T : class, IAdResult
{
    public const string OfflineFillIdentifier = "offline";

    private const int StartUpPollMilliseconds = 20;

    /// <summary>
    /// Parameters gathered for the next show. Keys are case-sensitive, and adding a key again
    /// replaces its value.
    /// </summary>
    protected readonly Dictionary<string, string> trackingParams = new(StringComparer.Ordinal);
    protected IAd? currentAd;
    /// <summary>
    /// Milliseconds between two readiness polls in WaitForAdReady.
    /// </summary>
    protected int retryDelay = 500;
    protected T? currentResult;
    /// <summary>
    /// The running wait, or null; Prepare checks it so that two waits never poll side by side.
    /// </summary>
    protected Task? waitTask;
    protected string? currentPlacement;
    private CancellationTokenSource? token;

    private IEngineHostService? quitSource;

    /// <summary>The running cross-promotion service, or none.</summary>
    public static CrossPromoService? Service => Core.GetService<CrossPromoService>();

    /// <summary>
    /// Created on first read with the placement of that moment. Show and a failed show reset the
    /// field to null, so the next read starts a fresh record.
    /// </summary>
    public virtual T CurrentResult
    {
        get
        {
            if (currentResult is null)
            {
                Log.InfoFormat("[{0}] Creating result", LogPrefix);
                currentResult = CreateResult(currentPlacement);
            }

            return currentResult;
        }
    }

    /// <summary>
    /// With no placement set, an ad of the unit for whichever placement is enough. The placement is
    /// read on each call, so a running wait follows a change made by a later Prepare.
    /// </summary>
    public virtual bool IsReady
    {
        get
        {
            if (Service is not { } service)
            {
                Log.Error("[Advertisements:CrossPromoProvider] No Cross-Promotion service found.");
                return false;
            }

            return string.IsNullOrEmpty(currentPlacement) ? service.IsAdAvailable(AdUnit) : service.IsAdAvailable(AdUnit, currentPlacement);
        }
    }

    public virtual double ExpectedRevenue => 0;

    /// <summary>Whether the current ad came from the offline queue.</summary>
    public virtual bool IsOfflineFill
    {
        get
        {
            switch (currentAd)
            {
                case null:
                    return false;
                case Banner or WebViewFullscreenAd:
                    return currentAd.DisplayedAdInfo.PlacementIdentifier == OfflineFillIdentifier;
                default:
                    Log.InfoFormat("[{0}:{1}] CrossPromo trying to check offlineFill for invalid ad type {2} currentPlacement= {3}", [LogPrefix, nameof(IsOfflineFill), currentAd.GetType().Name, currentPlacement]);
                    return false;
            }
        }
    }

    public virtual bool Enabled => true;

    /// <summary>The unit whose house ads fill this provider.</summary>
    public abstract AdUnit AdUnit { get; }

    protected string LogPrefix => GetType().Name;

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    public virtual void AddTrackingParameter(string key, string value) => trackingParams[key] = value;

    public virtual void Prepare(string placement)
    {
        var name = LogPrefix;
        if (Service is not { } service)
        {
            Log.Error("[" + name + ":Prepare] No cross promo service sound, aborting");
            return;
        }

        // The first prepare of any provider in a service run asks for the queues.
        var run = CrossPromoRun.Current;
        // Compared by reference: a different service instance gets its own PrepareQueues call,
        // while further prepares against the same one skip it.
        if (!ReferenceEquals(run.DownloadStartedFor, service))
        {
            run.DownloadStartedFor = service;
            service.PrepareQueues();
        }

        if (State == AdState.PreInitialization)
            SetState(AdState.Preparing);
        Log.Info("[" + name + ":Prepare] placement : " + placement);
        if (currentPlacement is not null && currentPlacement != placement)
            Log.InfoFormat("[{0}:{1}] CrossPromo Placement changed", name, nameof(Prepare));
        currentPlacement = placement;

        // Here the state is settled before Prepare returns. The service may still hand out no ad
        // after reporting one, hence the second check on currentAd.
        if (IsReady)
        {
            GetAndSubscribeAd();
            SetState(currentAd is not null ? AdState.Ready : AdState.PrepareFailed);
            return;
        }

        // The source is created once and kept even after cancellation, so CancelWaits is
        // subscribed only once per provider.
        if (token is null)
        {
            token = new CancellationTokenSource();
            Core.Deinitialized += CancelWaits;
            if (Core.GetService<IEngineHostService>() is { IsInitialized: true } host)
            {
                quitSource = host;
                host.ApplicationQuit += CancelWaits;
            }
        }

        // The task can be discarded because StartWaitTask catches and logs its exceptions. A
        // prepare that arrives during a wait only updates the placement, which the running wait
        // picks up at its next poll.
        if (waitTask is null || waitTask.IsCompleted)
            _ = StartWaitTask(token.Token);
        else
            Log.Info("[" + name + ":" + name + ":Prepare] Wait for Ad task was not null (still waiting).");
    }

    public virtual void Show(string placement)
    {
        var name = LogPrefix;
        if (currentPlacement is not null && currentPlacement != placement)
            Log.InfoFormat("[{0}:{1}] CrossPromo Placement changed : was {2} new {3}", [name, nameof(Show), currentPlacement, placement]);
        currentPlacement = placement;
        Log.InfoFormat("[{0}:{1}] CrossPromo showing ad", name, nameof(Show));
        // Dropped after the placement is set, so that the record created next carries the new
        // placement and nothing from the previous show.
        currentResult = null;

        GetAndSubscribeAd();
        if (!string.IsNullOrEmpty(placement))
        {
            currentPlacement = placement;
            CurrentResult.Placement = placement;
        }

        if (currentAd is not { } ad)
        {
            Log.Error("[" + name + ":" + name + ":Show] No ad to show");
            SetState(AdState.ShowFailed);
            return;
        }

        // Set before ad.Show(), which may raise its events at once; otherwise WillShow could
        // overwrite Showing or ShowFailed.
        SetState(AdState.WillShow);
        foreach (var (key, value) in trackingParams)
            ad.AddTrackingParam(key, value);
        // The parameters apply to one show. When there was no ad, the method has already returned
        // and they remain for the next attempt.
        trackingParams.Clear();
        ad.Show();
    }

    /// <summary>The result record of one show of this unit.</summary>
    protected abstract T CreateResult(string? placement);

    protected virtual void OnAdShownHandler()
    {
        CurrentResult.WasSuccess = true;
        Log.Info("[" + LogPrefix + ":" + LogPrefix + ":OnAdShownHandler] ");
        SetState(AdState.Showing);
    }

    protected virtual void OnHiddenHandler()
    {
        CurrentResult.WasSuccess = true;
        if (currentAd is not null)
            Unsubscribe(currentAd);
        // Cleared before the state changes, so a listener that prepares again on Finished does not
        // find the old ad. The result is kept for that listener to read.
        currentAd = null;
        SetState(AdState.Finished);
    }

    /// <summary>Forgets the current ad for the next one of the queue; one never shown is released from its controller.</summary>
    protected void GetAndSubscribeAd()
    {
        if (currentAd is { } previous)
        {
            // Unsubscribed first, so late events of the old ad cannot change the state or the
            // result of the new one.
            Unsubscribe(previous);
            (previous as IReleasableAd)?.ReleaseIfUnshown();
        }

        currentAd = Service?.GetAd(AdUnit, currentPlacement ?? "");
        Log.InfoFormat("[{0}] Getting and subscribing ad. New ad exists ? {1}", LogPrefix, currentAd is not null);
        if (currentAd is { } ad)
            Subscribe(ad);
    }

    private void Subscribe(IAd ad)
    {
        ad.Shown += OnAdShownHandler;
        ad.ShowFailed += OnFailedToShowHandler;
        ad.Clicked += OnClickedHandler;
        ad.Hidden += OnHiddenHandler;
    }

    private void Unsubscribe(IAd ad)
    {
        ad.Shown -= OnAdShownHandler;
        ad.ShowFailed -= OnFailedToShowHandler;
        ad.Clicked -= OnClickedHandler;
        ad.Hidden -= OnHiddenHandler;
    }

    private void OnFailedToShowHandler()
    {
        Log.Info("[" + LogPrefix + ":" + LogPrefix + ":OnFailedToShowHandler] ");
        CurrentResult.WasSuccess = false;
        CurrentResult.ErrorDescription = "[" + LogPrefix + "] Failed to show Ad";
        if (currentAd is not null)
            Unsubscribe(currentAd);
        SetState(AdState.ShowFailed);
        // Reset only after SetState, so listeners of ShowFailed can still read the error from
        // CurrentResult.
        currentResult = null;
    }

    private void OnClickedHandler()
    {
        CurrentResult.WasClicked = true;
        SetState(AdState.Clicked);
    }

    // Once the SDK is down or the app quits, every later wait of this provider ends at once.
    private void CancelWaits()
    {
        token?.Cancel();
        // Whichever of the two events comes first removes both subscriptions.
        Core.Deinitialized -= CancelWaits;
        if (quitSource is { IsInitialized: true })
            quitSource.ApplicationQuit -= CancelWaits;
        quitSource = null;
    }

    private async Task StartWaitTask(CancellationToken cancellation)
    {
        Log.Info("[" + LogPrefix + ":" + LogPrefix + ":StartWaitTask] Starting task.");
        try
        {
            waitTask = WaitForAdReady(cancellation);
            await waitTask;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}] exception: {2}", LogPrefix, nameof(StartWaitTask), e);
        }
        finally
        {
            // Cleared on success, cancellation and failure alike, so a later Prepare can start a
            // new wait.
            waitTask = null;
        }
    }

    private async Task WaitForAdReady(CancellationToken cancellation)
    {
        var name = LogPrefix;
        // Readiness is polled only once the core is initialized, since the service is looked up
        // through it.
        while (!Core.IsInitialized && !cancellation.IsCancellationRequested)
            await MainLoop.Delay(StartUpPollMilliseconds, cancellation);
        Log.InfoFormat("[{0}:{1}] Starting wait for ad, state is {2}, isReady={3}", [name, nameof(WaitForAdReady), State, IsReady]);
        SetState(AdState.Preparing);
        var passes = 0;
        while (!IsReady && !cancellation.IsCancellationRequested)
        {
            passes++;
            // Logs on two passes only, to keep a long wait from filling the log: with a delay of
            // 500, at about 0.5 and 1.5 seconds.
            if (passes is 2 or 4)
                Log.Info("[" + name + ":WaitForAdReady] Waiting for ad.");
            await MainLoop.Delay(retryDelay, cancellation);
        }

        if (cancellation.IsCancellationRequested)
        {
            Log.Info("[" + name + ":WaitForAdReady] Cancellation requested");
            return;
        }

        // Prepare or Show may have taken an ad while this wait slept; taking another here would
        // unsubscribe from that one and offer it for release.
        if (currentAd is not null)
        {
            Log.Info("[" + name + ":WaitForAdReady] Ad already set, skipping subscription refresh.");
            return;
        }

        GetAndSubscribeAd();
        if (currentAd is not null)
        {
            Log.InfoFormat("[{0}:{1}] WaitForAdReady completed, ad is ready. isReady= {2}", name, name, IsReady);
            SetState(AdState.Ready);
        }
        else
        {
            SetState(AdState.PrepareFailed);
        }
    }
}
