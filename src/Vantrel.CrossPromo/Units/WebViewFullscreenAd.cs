using System.Collections;
using Engine.Android;

namespace Vantrel.CrossPromo;

/// <summary>
/// A full-screen house ad shown in one of the app's Android web views: the page is shown by its unit's show call,
/// the page's events come back through the unit controller, a click and an impression go through the service's
/// dispatch. A split page reports clicks and impressions per promoted app.
/// </summary>
public abstract class WebViewFullscreenAd : WebViewAd, IAd, ISplitAd
{
    private readonly AndroidAdEventReceivedDelegate eventHandler;

    protected WebViewFullscreenAd(CrossPromoService service, WebViewAdSource source, AndroidAdEventReceivedDelegate eventHandler, Action<string> release)
        : base(service, source, release)
    {
        ArgumentNullException.ThrowIfNull(eventHandler);
        this.eventHandler = eventHandler;
    }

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
            RaiseShowFailed();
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
            ReachedAndroid = true;
            androidClass.CallStatic(WebViewPage.SetListenerMethod, new AndroidCallbackHandler(eventHandler));
        }
        catch (AndroidJavaException e)
        {
            // Nothing would ever report on this show: its provider learns of the failure here.
            Log.ErrorFormat("[CP] The {0} {1} could not be shown: {2}", UnitName, identifier, e.Message);
            if (!ReachedAndroid)
                RaiseShowFailed();
        }
    }

    /// <summary>A tap on the whole ad: the click goes to the service's click targets.</summary>
    public void Click() => _ = ClickAsync();

    /// <summary>A tap on one promoted app of a split page, with that app's click links.</summary>
    public void Click(string appId, List<string> clickEndpoints) => _ = SplitClickAsync(appId, clickEndpoints);

    /// <summary>The impression of one promoted app of a split page, with that app's impression links.</summary>
    public void Impress(string appId, List<string> impressionEndpoints) =>
        _ = Service.ExecuteImpression(currentlyDisplayedAdInfo, impressionEndpoints, true);

    public abstract void Hide();

    public void Destroy() => isDestroyed = true;

    /// <summary>The page's "shown" event: a shown page sends the impression first.</summary>
    internal void OnShown(bool success)
    {
        if (!success)
        {
            RaiseShowFailed();
            return;
        }

        Impress();
        RaiseShown();
    }

    /// <summary>Stores the click's outcome and tells the subscribers, in the unit's order.</summary>
    protected abstract void CompleteClick(bool handled);

    protected abstract void LogClickError(Exception error);

    protected abstract void LogSplitClickError(Exception error);

    protected void StoreClick(bool handled) => currentlyDisplayedAdInfo.AlreadyClicked = handled;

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
            var handled = await Service.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo);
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
            var handled = await Service.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo, appId, clickEndpoints);
            RaiseClicked();
            StoreClick(handled);
            currentlyDisplayedAdInfo.alreadyClickedSplit?.Add(appId);
        }
        catch (Exception e)
        {
            LogSplitClickError(e);
        }
    }
}
