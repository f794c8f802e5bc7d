using Vantrel.Advertisements;
using Vantrel.Advertisements.CrossPromoProvider;

namespace Vantrel.CrossPromo.AdvertisementsProvider.MoreGames;

/// <summary>Fills the framework's more-games unit with the more-games page; it hides the page under another full-screen ad.</summary>
public class CrossPromoMoreGamesProvider : CrossPromoProviderBase<IMoreGamesAdResult>, IHideableAdProvider
{
    public override AdUnit AdUnit => AdUnit.MoreGames;

    /// <summary>Closes the open page; its ad then ends as hidden, which finishes the show.</summary>
    public void Hide() => Service?.MoreGamesController.HidePage();

    protected override IMoreGamesAdResult CreateResult(string? placement) => new MoreGamesResult(placement);
}
