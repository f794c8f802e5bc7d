using Vantrel.Advertisements;

namespace Vantrel.BusinessLogic.Tests.Fakes;

/// <summary>An ad service that hands out the given controllers. A class, not a <see cref="Fake"/>: generated proxies cannot carry the controller lookup's type constraint.</summary>
public sealed class FakeAdService(IInterstitialController interstitial, IRewardedController rewarded, IBannerController banner) : IAdvertisementsService
{
    public bool IsInitialized => true;

    public Action<IAdImpressionInfo>? AdImpression { get; set; }

    public Action<bool>? FullscreenAdShown { get; set; }

    public IAdUnitController<T>? GetAdUnitController<T>()
        where T : IAdResult => (interstitial as IAdUnitController<T>) ?? (rewarded as IAdUnitController<T>) ?? banner as IAdUnitController<T>;

    public IAdUnitController<T>? GetController<T>()
        where T : IAdResult => GetAdUnitController<T>();

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }
}
