/*
 * Gives the shared full-screen web view ad its interstitial parts: the Android class and show
 * method names, the order of events on close and click, and the error logging.
 * InterstitialController creates it and ends it through Hide.
 */
namespace Vantrel.CrossPromo;

/// <summary>A house interstitial in the app's full-screen web view.</summary>
public class Interstitial : WebViewFullscreenAd
{
    public const string ClassName = "com.kestrom.crosspromotion.WebViewInterstitial";

    public Interstitial(CrossPromoService service, WebViewAdSource source, AndroidAdEventReceivedDelegate eventHandler, Action<string> release)
        : base(service, source, eventHandler, release)
    {
    }

    protected override AdUnit Unit => AdUnit.Interstitial;

    protected override string UnitName => "interstitial";

    protected override string AndroidClassName => ClassName;

    protected override string ShowMethod => "ShowInterstitial";

    /// <summary>Finishes the ad one frame later; nothing goes to the Android side.</summary>
    public override void Hide() => FinishNextFrame(() =>
    {
        // Hidden listeners run before the flag is set here, so one that throws keeps this step
        // from marking the ad destroyed.
        RaiseHidden();
        isDestroyed = true;
    });

    protected override void CompleteClick(bool handled)
    {
        // Clicked listeners run before StoreClick receives the outcome, the reverse of Rewarded.
        RaiseClicked();
        StoreClick(handled);
    }

    protected override void LogClickError(Exception error) => Log.ErrorFormat("[CP] Exception during click: {0}.", error);

    protected override void LogSplitClickError(Exception error) => Log.WarningFormat("[CP] Exception during click: {0}", error);
}
