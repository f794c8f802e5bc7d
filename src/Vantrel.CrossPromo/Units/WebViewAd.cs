namespace Vantrel.CrossPromo;

/// <summary>
/// A house ad shown in one of the app's Android web views: what its controller handed it, its events, its
/// impression once, and its release from the controller while it has not reached the Android side.
/// </summary>
public abstract class WebViewAd : IReleasableAd
{
    protected bool isDestroyed;
    protected bool impressionTracked;
    protected readonly string identifier;
    protected readonly string? localHostAssetUrl;
    protected readonly string? localContentAssetUrl;
    protected DisplayedAdInfo currentlyDisplayedAdInfo;

    private readonly Action<string> release;

    protected WebViewAd(CrossPromoService service, WebViewAdSource source, Action<string> release)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(release);
        Service = service;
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

    private protected CrossPromoService Service { get; }

    /// <summary>Set once the show call reached the Android side: from then on its events end the ad.</summary>
    private protected bool ReachedAndroid { get; set; }

    /// <summary>Sends the ad's impression once; the impression moves the placement's queue on.</summary>
    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        _ = Service.ExecuteImpression(Unit, currentlyDisplayedAdInfo, true);
    }

    public void AddTrackingParam(string key, string value) => currentlyDisplayedAdInfo.TrackingEvents?.AddParameter(key, value);

    bool IReleasableAd.ReleaseIfUnshown()
    {
        if (ReachedAndroid)
            return false;
        isDestroyed = true;
        release(identifier);
        return true;
    }

    protected void RaiseHidden() => Hidden?.Invoke();

    protected void RaiseClicked() => Clicked?.Invoke();

    private protected void RaiseShown() => Shown?.Invoke();

    private protected void RaiseShowFailed() => ShowFailed?.Invoke();
}
