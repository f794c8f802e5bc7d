using Vantrel.Advertisements;

namespace Vantrel.CrossPromo.AdvertisementsProvider.MoreGames;

/// <summary>The ad framework's key of the more-games unit.</summary>
[AdUnitName("CrossPromoMoreGames")]
public interface IMoreGamesAdResult : IAdResult
{
}
