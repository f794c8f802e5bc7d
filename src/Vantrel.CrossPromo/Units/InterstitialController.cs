namespace Vantrel.CrossPromo;

/// <summary>The interstitial unit: house interstitials in the app's full-screen web view.</summary>
public class InterstitialController : WebViewFullscreenController<Interstitial>
{
    private static InterstitialController? controller;

    public InterstitialController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    protected override string UnitName => "interstitial";

    /// <summary>The listener's handler for every interstitial page; events outside the controller's lifetime are dropped.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        if (controller is null)
        {
            Log.Error("[CP] Interstitial event received, but the controller is not set!");
            return;
        }

        controller.OnAdEvent(adId, eventId, data);
    }

    public override void Initialize() => controller = this;

    public override void Deinitialize()
    {
        controller = null;
        base.Deinitialize();
    }

    protected override Interstitial CreateAd(WebViewAdSource source) => new(Service, source, HandleAdEvent, Release);

    protected override void Finish(Interstitial ad, string? data) => ad.Hide();
}
