/*
 * Looks up a unit controller by its result type and casts it to that format's own interface. The
 * caller gets null both when the service has no controller for the type and when the one found
 * doesn't implement the interface.
 */
namespace Vantrel.Advertisements;

public static class AdvertisementsServiceExtensions
{
    public static IInterstitialController? GetInterstitialController(this IAdvertisementsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        return service.GetAdUnitController<IInterstitialAdResult>() as IInterstitialController;
    }

    public static IRewardedController? GetRewardedController(this IAdvertisementsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        return service.GetAdUnitController<IRewardedAdResult>() as IRewardedController;
    }

    public static IBannerController? GetBannerController(this IAdvertisementsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        return service.GetAdUnitController<IBannerAdResult>() as IBannerController;
    }
}
