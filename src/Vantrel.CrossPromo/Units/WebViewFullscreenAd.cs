using System.Collections;
using Engine.Android;

namespace Vantrel.CrossPromo;

/// <summary>
/// A full-screen house ad shown in one of the app's Android web views: the page is shown by its unit's show call,
/// the page's events come back through the unit controller, a click and an impression go through the service's
/// dispatch. A split page reports clicks and impressions per promoted app.
/// </summary>
public abstract class WebViewFullscreenAd : IAd, ISplitAd, IReleasableAd
{
    protected bool isDestroyed;
    protected bool impressionTracked;
    protected readonly string identifier;
    protected readonly string? localHostAssetUrl;
    protected readonly string? localContentAssetUrl;
    protected DisplayedAdInfo currentlyDisplayedAdInfo;

    private readonly CrossPromoService service;
    private readonly AndroidAdEventReceivedDelegate eventHandler;
    private readonly Action<string> release;
    private bool reachedAndroid;

    protected WebViewFullscreenAd(CrossPromoService service, WebViewAdSource source, AndroidAdEventReceivedDelegate eventHandler, Action<string> release)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(eventHandler);
        ArgumentNullException.ThrowIfNull(release);
        this.service = service;
        this.eventHandler = eventHandler;
        this.release = release;
        identifier = source.Identifier;
        localHostAssetUrl = source.LocalHostAssetUrl;
        localContentAssetUrl = source.LocalContentAssetUrl;
        currentlyDisplayedAdInfo = source.Info;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public string Identifier => identifier;

    public bool IsDestroyed => isDestroyed;

    public IAdInfo DisplayedAdInfo => currentlyDisplayedAdInfo;

    protected abstract AdUnit Unit { get; }

    /// <summary>The unit's name in its log lines.</summary>
    protected abstract string UnitName { get; }

    protected abstract string AndroidClassName { get; }

    protected abstract string ShowMethod { get; }

    /// <summary>Shows the page; the outcome arrives as the page's "shown" event.</summary>
    public void Show()
    {
        if (isDestroyed)
        {
            Log.Error(WebViewPage.DisposedAdMessage);
            return;
        }

        if (!WebViewPage.CheckPage(UnitName, identifier, localHostAssetUrl))
        {
            ShowFailed?.Invoke();
            return;
        }

        var content = WebViewPage.FullscreenContent(localContentAssetUrl, Engine.App.Application.Platform);
        Log.InfoFormat("[CP] Show " + UnitName + " with id {0}. Host asset {1}. Contents:{2}.", identifier, localHostAssetUrl, content);
        if (currentlyDisplayedAdInfo.isMoreGames)
            Log.Info("[CP] MORE GAMES AS INTERSTITIAL DETECTED name = " + currentlyDisplayedAdInfo.promotedAppName);
        try
        {
            using var androidClass = new AndroidJavaClass(AndroidClassName);
            androidClass.CallStatic(ShowMethod, identifier, localHostAssetUrl, content);
            reachedAndroid = true;
            androidClass.CallStatic(WebViewPage.SetListenerMethod, new AndroidCallbackHandler(eventHandler));
        }
        catch (AndroidJavaException e)
        {
            // Nothing would ever report on this show: its provider learns of the failure here.
            Log.ErrorFormat("[CP] The {0} {1} could not be shown: {2}", UnitName, identifier, e.Message);
            if (!reachedAndroid)
                ShowFailed?.Invoke();
        }
    }

    /// <summary>A tap on the whole ad: the click goes to the service's click targets.</summary>
    public void Click() => _ = ClickAsync();

    /// <summary>A tap on one promoted app of a split page, with that app's click links.</summary>
    public void Click(string appId, List<string> clickEndpoints) => _ = SplitClickAsync(appId, clickEndpoints);

    /// <summary>Sends the ad's impression once; the impression moves the placement's queue on.</summary>
    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        _ = service.ExecuteImpression(Unit, currentlyDisplayedAdInfo, true);
    }

    /// <summary>The impression of one promoted app of a split page, with that app's impression links.</summary>
    public void Impress(string appId, List<string> impressionEndpoints) =>
        _ = service.ExecuteImpression(currentlyDisplayedAdInfo, impressionEndpoints, true);

    public abstract void Hide();

    public void Destroy() => isDestroyed = true;

    public void AddTrackingParam(string key, string value) => currentlyDisplayedAdInfo.TrackingEvents?.AddParameter(key, value);

    bool IReleasableAd.ReleaseIfUnshown()
    {
        if (reachedAndroid)
            return false;
        isDestroyed = true;
        release(identifier);
        return true;
    }

    /// <summary>The page's "shown" event: a shown page sends the impression first.</summary>
    internal void OnShown(bool success)
    {
        if (!success)
        {
            ShowFailed?.Invoke();
            return;
        }

        Impress();
        Shown?.Invoke();
    }

    /// <summary>Stores the click's outcome and tells the subscribers, in the unit's order.</summary>
    protected abstract void CompleteClick(bool handled);

    protected abstract void LogClickError(Exception error);

    protected abstract void LogSplitClickError(Exception error);

    protected void StoreClick(bool handled) => currentlyDisplayedAdInfo.AlreadyClicked = handled;

    protected void RaiseClicked() => Clicked?.Invoke();

    protected void RaiseHidden() => Hidden?.Invoke();

    /// <summary>Runs <paramref name="finish"/> one frame later on the engine loop (at once without one).</summary>
    protected static void FinishNextFrame(Action finish)
    {
        if (Core.GetService<IEngineHostService>() is { } host)
            host.StartRoutine(AfterOneFrame(finish));
        else
            finish();
    }

    private static IEnumerator AfterOneFrame(Action finish)
    {
        yield return null;
        finish();
    }

    private async Task ClickAsync()
    {
        try
        {
            var handled = await service.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo);
            CompleteClick(handled);
        }
        catch (Exception e)
        {
            LogClickError(e);
        }
    }

    private async Task SplitClickAsync(string appId, List<string> clickEndpoints)
    {
        try
        {
            var handled = await service.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo, appId, clickEndpoints);
            Clicked?.Invoke();
            StoreClick(handled);
            currentlyDisplayedAdInfo.alreadyClickedSplit?.Add(appId);
        }
        catch (Exception e)
        {
            LogSplitClickError(e);
        }
    }
}
