namespace Vantrel.CrossPromo;

/// <summary>The rewarded unit: house rewarded ads in the app's full-screen web view; the page's close says whether it rewards.</summary>
public class RewardedController : WebViewFullscreenController<Rewarded>
{
    public RewardedController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    protected override string UnitName => "rewarded";

    protected override bool LogsQueueLookups => true;

    protected override string MissingImpressionWarning => "Received a 'impress' event for rewarded which is no longer available.";

    /// <summary>The listener's handler for every rewarded page; events outside the controller's lifetime are dropped.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) =>
        DispatchToLive("[CP] Rewarded event received, but the controller is not set!", adId, eventId, data);

    protected override Rewarded CreateAd(WebViewAdSource source) => new(Service, source, HandleAdEvent, Release);

    protected override bool IsHideEvent(string eventId) => eventId is "OnAdHidden" or "hidden";

    /// <summary>Only a hide whose data reads true rewards.</summary>
    protected override void Finish(Rewarded ad, string? data) => ad.HideWithResult(WebViewPage.ParseFlag(data));
}
