namespace Vantrel.Advertisements;

/// <summary>The interstitial unit; its shows step banners aside through the fullscreen events.</summary>
public class InterstitialController : AdUnitController<IInterstitialAdResult>, IInterstitialController
{
    public InterstitialController()
    {
        WillShow += RaiseFullscreenAdShown;
        Finished += RaiseFullscreenAdHidden;
    }

    public override IInterstitialAdResult GetDefaultResult() => new InterstitialAdResult(currentPlacement);
}
