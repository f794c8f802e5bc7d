namespace Vantrel.CrossPromo;

/// <summary>A house rewarded ad in the app's full-screen web view; the page decides whether it rewards.</summary>
public class Rewarded : WebViewFullscreenAd
{
    public const string ClassName = "com.kestrom.crosspromotion.WebViewRewarded";

    public Rewarded(CrossPromoService service, WebViewAdSource source, AndroidAdEventReceivedDelegate eventHandler, Action<string> release)
        : base(service, source, eventHandler, release)
    {
    }

    /// <summary>Raised as the ad finishes, before <see cref="IAd.Hidden"/>, with whether the reward was earned.</summary>
    public event Action<bool>? HiddenWithResult;

    /// <summary>Whether the closed ad earned its reward; set when it finishes.</summary>
    public bool GrantReward { get; set; }

    protected override AdUnit Unit => AdUnit.Rewarded;

    protected override string UnitName => "rewarded";

    protected override string AndroidClassName => ClassName;

    protected override string ShowMethod => "ShowRewarded";

    /// <summary>A close the game asks for never rewards.</summary>
    public override void Hide() => HideWithResult(false);

    /// <summary>Finishes the ad one frame later with the reward decision; nothing goes to the Android side.</summary>
    public void HideWithResult(bool grantReward) => FinishNextFrame(() =>
    {
        isDestroyed = true;
        GrantReward = grantReward;
        HiddenWithResult?.Invoke(grantReward);
        RaiseHidden();
    });

    protected override void CompleteClick(bool handled)
    {
        StoreClick(handled);
        RaiseClicked();
    }

    protected override void LogClickError(Exception error) => Log.ErrorFormat("[CP] Exception during click: {0}", error);

    protected override void LogSplitClickError(Exception error) => Log.ErrorFormat("[CP] Exception during click: {0}.", error);
}
