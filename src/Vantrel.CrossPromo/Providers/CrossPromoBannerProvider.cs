using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.CrossPromoProvider;

/// <summary>
/// Fills the framework's banner unit from house banners. A show counts as showing at once (the banner appears when
/// its view is ready); a hide asked for before the banner appeared hides it as soon as it does.
/// </summary>
public class CrossPromoBannerProvider : CrossPromoProviderBase<IBannerAdResult>, IHideableAdProvider, IDestroyableAdProvider
{
    protected bool hideRequested;

    public override AdUnit AdUnit => AdUnit.Banner;

    public override void Show(string placement)
    {
        base.Show(placement);
        CurrentResult.WasSuccess = true;
        hideRequested = false;
        SetState(AdState.Showing);
    }

    public void Hide()
    {
        Log.InfoFormat("[{0}] Hiding banner (current ad exists? {1})", LogPrefix, currentAd is not null);
        currentAd?.Hide();
        hideRequested = true;
    }

    public void Destroy()
    {
        Log.InfoFormat("[{0}] Destroying banner (current ad exists? {1})", LogPrefix, currentAd is not null);
        currentAd?.Destroy();
    }

    protected override IBannerAdResult CreateResult(string? placement) => new BannerAdResult(placement);

    protected override void OnAdShownHandler()
    {
        base.OnAdShownHandler();
        if (hideRequested)
            Hide();
    }
}
