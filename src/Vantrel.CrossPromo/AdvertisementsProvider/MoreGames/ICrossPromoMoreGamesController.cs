using Vantrel.Advertisements;

namespace Vantrel.CrossPromo.AdvertisementsProvider.MoreGames;

/// <summary>The ad framework's more-games unit as cross-promotion provides it.</summary>
public interface ICrossPromoMoreGamesController : IAdUnitController<IMoreGamesAdResult>, IAdUnitControllerBase, IAdState, IAdStateChangeEvents<IMoreGamesAdResult>
{
}
