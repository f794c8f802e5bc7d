using Engine.Android;

namespace Vantrel.CrossPromo;

/// <summary>
/// A house banner in the app's Android banner web view. One listener carries the events of every banner; the
/// banner can be hidden and shown again until it is destroyed, which releases the Android view.
/// </summary>
public class Banner : IAd, IReleasableAd
{
    public const string ClassName = "com.kestrom.crosspromotion.WebViewBanner";

    private static AndroidCallbackHandler? callbackHandler;
    private static bool listenerSet;
    private static bool androidInitialized;

    protected bool isDestroyed;
    protected readonly string identifier;
    protected readonly string? localHostAssetUrl;
    protected readonly string? localContentAssetUrl;
    protected bool impressionTracked;
    protected DisplayedAdInfo currentlyDisplayedAdInfo;

    private readonly CrossPromoService service;
    private readonly Action<string> release;
    private bool reachedAndroid;

    public Banner(CrossPromoService service, WebViewAdSource source, Action<string> release)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(release);
        this.service = service;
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

    /// <summary>Asks the Android side to show the banner; the outcome arrives as its "shown" event.</summary>
    /// <exception cref="InvalidOperationException">The banner was destroyed.</exception>
    public void Show()
    {
        if (isDestroyed)
            throw new InvalidOperationException(WebViewPage.DisposedAdMessage);
        if (service.IsFullscreenAdCurrentlyDisplayed())
        {
            Log.Warning("[CP] Attempted to show a banner on top of a fullscreen ad. Cannot show a banner over the fullscreen ad.");
            ShowFailed?.Invoke();
            return;
        }

        if (!WebViewPage.CheckPage("banner", identifier, localHostAssetUrl))
        {
            ShowFailed?.Invoke();
            return;
        }

        var content = WebViewPage.BannerContent(localContentAssetUrl);
        Log.InfoFormat("[CP] Show banner with id {0}. Host asset {1}. Contents:{2}.", identifier, localHostAssetUrl, content);
        try
        {
            if (!listenerSet)
            {
                callbackHandler ??= new AndroidCallbackHandler(BannerController.HandleAdEvent);
                WebViewPage.CallStatic(ClassName, WebViewPage.SetListenerMethod, callbackHandler);
                listenerSet = true;
            }

            WebViewPage.CallStatic(ClassName, "ShowBanner", identifier, localHostAssetUrl, content);
            reachedAndroid = true;
        }
        catch (AndroidJavaException e)
        {
            Log.ErrorFormat("[CP] The banner {0} could not be shown: {1}", identifier, e.Message);
            ShowFailed?.Invoke();
        }
    }

    /// <summary>A tap on the banner: the click goes to the service's click targets.</summary>
    public void Click() => _ = ClickAsync();

    /// <summary>Hides the banner's view; the banner can be shown again.</summary>
    public void Hide()
    {
        Log.Info("[CP] Hide banner");
        CallAndroid("HideBanner");
        Hidden?.Invoke();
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

    /// <summary>Sends the banner's impression once; the impression moves the placement's queue on.</summary>
    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        _ = service.ExecuteImpression(AdUnit.Banner, currentlyDisplayedAdInfo, true);
    }

    public void AddTrackingParam(string key, string value) => currentlyDisplayedAdInfo.TrackingEvents?.AddParameter(key, value);

    bool IReleasableAd.ReleaseIfUnshown()
    {
        if (reachedAndroid)
            return false;
        isDestroyed = true;
        release(identifier);
        return true;
    }

    /// <summary>The listener is set anew and the view initialised again in every run of the controller.</summary>
    internal static void ForgetAndroidSetUp()
    {
        listenerSet = false;
        androidInitialized = false;
    }

    /// <summary>Initialises the Android banner class before the first banner of the run exists.</summary>
    internal static void EnsureAndroidInitialized()
    {
        if (androidInitialized)
            return;
        androidInitialized = true;
        CallAndroid("Initialize");
    }

    internal void OnShown(bool success)
    {
        if (success)
        {
            Impress();
            Shown?.Invoke();
            return;
        }

        ShowFailed?.Invoke();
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
            var handled = await service.ExecuteClickAsync(AdUnit.Banner, currentlyDisplayedAdInfo);
            currentlyDisplayedAdInfo.AlreadyClicked = handled;
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click: {0}.", e);
        }
    }
}
