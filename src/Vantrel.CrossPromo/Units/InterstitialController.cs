namespace Vantrel.CrossPromo;

/// <summary>The interstitial unit: house interstitials in the app's full-screen web view.</summary>
public class InterstitialController : WebViewFullscreenController<Interstitial>
{
    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    protected override string UnitName => "interstitial";

    /// <summary>The listener's handler for every interstitial page; events outside the controller's lifetime are dropped.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) =>
        DispatchToLive("[CP] Interstitial event received, but the controller is not set!", adId, eventId, data);

    protected override Interstitial CreateAd(WebViewAdSource source) => new(Service, source, HandleAdEvent, Release);

    protected override void Finish(Interstitial ad, string? data) => ad.Hide();
}
