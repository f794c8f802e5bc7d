using Engine.Android;

namespace Vantrel.CrossPromo;

/// <summary>
/// A house banner in the app's Android banner web view. One listener carries the events of every banner; the
/// banner can be hidden and shown again until it is destroyed, which releases the Android view.
/// </summary>
public class Banner : WebViewAd, IAd
{
    public const string ClassName = "com.kestrom.crosspromotion.WebViewBanner";

    public Banner(CrossPromoService service, WebViewAdSource source, Action<string> release)
        : base(service, source, release)
    {
    }

    protected override AdUnit Unit => AdUnit.Banner;

    /// <summary>Asks the Android side to show the banner; the outcome arrives as its "shown" event.</summary>
    /// <exception cref="InvalidOperationException">The banner was destroyed.</exception>
    public void Show()
    {
        if (isDestroyed)
            throw new InvalidOperationException(WebViewPage.DisposedAdMessage);
        if (Service.IsFullscreenAdCurrentlyDisplayed())
        {
            Log.Warning("[CP] Attempted to show a banner on top of a fullscreen ad. Cannot show a banner over the fullscreen ad.");
            RaiseShowFailed();
            return;
        }

        if (!WebViewPage.CheckPage("banner", identifier, localHostAssetUrl))
        {
            RaiseShowFailed();
            return;
        }

        var content = WebViewPage.BannerContent(localContentAssetUrl);
        Log.InfoFormat("[CP] Show banner with id {0}. Host asset {1}. Contents:{2}.", identifier, localHostAssetUrl, content);
        try
        {
            var run = CrossPromoRun.Current;
            if (!run.BannerListenerSet)
            {
                run.BannerCallbackHandler ??= new AndroidCallbackHandler(BannerController.HandleAdEvent);
                WebViewPage.CallStatic(ClassName, WebViewPage.SetListenerMethod, run.BannerCallbackHandler);
                run.BannerListenerSet = true;
            }

            WebViewPage.CallStatic(ClassName, "ShowBanner", identifier, localHostAssetUrl, content);
            ReachedAndroid = true;
        }
        catch (AndroidJavaException e)
        {
            Log.ErrorFormat("[CP] The banner {0} could not be shown: {1}", identifier, e.Message);
            RaiseShowFailed();
        }
    }

    /// <summary>A tap on the banner: the click goes to the service's click targets.</summary>
    public void Click() => _ = ClickAsync();

    /// <summary>Hides the banner's view; the banner can be shown again.</summary>
    public void Hide()
    {
        Log.Info("[CP] Hide banner");
        CallAndroid("HideBanner");
        RaiseHidden();
    }

    /// <summary>
    /// Ends the banner and releases the Android view; the banner leaves its controller when the view reports
    /// "unloaded". A banner that never reached the view leaves at once and the view, which may hold another
    /// banner, is not touched.
    /// </summary>
    public void Destroy()
    {
        if (((IReleasableAd)this).ReleaseIfUnshown())
            return;
        isDestroyed = true;
        CallAndroid("UnloadBanner");
    }

    /// <summary>The listener is set anew and the view initialised again in every run of the controller.</summary>
    internal static void ForgetAndroidSetUp()
    {
        var run = CrossPromoRun.Current;
        run.BannerListenerSet = false;
        run.BannerViewInitialized = false;
    }

    /// <summary>Initialises the Android banner class before the first banner of the run exists.</summary>
    internal static void EnsureAndroidInitialized()
    {
        var run = CrossPromoRun.Current;
        if (run.BannerViewInitialized)
            return;
        run.BannerViewInitialized = true;
        CallAndroid("Initialize");
    }

    internal void OnShown(bool success)
    {
        if (success)
        {
            Impress();
            RaiseShown();
            return;
        }

        RaiseShowFailed();
        Destroy();
    }

    /// <summary>Another banner took the view: this one is over, the view already released it.</summary>
    internal void OnOverridden() => isDestroyed = true;

    private static void CallAndroid(string method)
    {
        try
        {
            WebViewPage.CallStatic(ClassName, method);
        }
        catch (AndroidJavaException e)
        {
            Log.ErrorFormat("[CP] Banner call {0} failed: {1}", method, e.Message);
        }
    }

    private async Task ClickAsync()
    {
        Log.Info("CP Banner has been clicked.");
        try
        {
            var handled = await Service.ExecuteClickAsync(AdUnit.Banner, currentlyDisplayedAdInfo);
            currentlyDisplayedAdInfo.AlreadyClicked = handled;
            RaiseClicked();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click: {0}.", e);
        }
    }
}
