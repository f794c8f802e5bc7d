using Vantrel.Advertisements;

namespace Vantrel.CrossPromo.AdvertisementsProvider.MoreGames;

public static class MoreGamesAdvertisementServiceExtensions
{
    /// <summary>The framework's more-games unit when cross-promotion provides it, else none.</summary>
    public static ICrossPromoMoreGamesController? GetCrossPromoMoreGamesController(this IAdvertisementsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        return service.GetAdUnitController<IMoreGamesAdResult>() as ICrossPromoMoreGamesController;
    }
}
