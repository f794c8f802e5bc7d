using Vantrel.Advertisements;
using Vantrel.Advertisements.Events;

namespace Vantrel.CrossPromo.AdvertisementsProvider.MoreGames;

/// <summary>
/// The ad framework's more-games unit. Another full-screen ad shown over the open page hides it; once that ad is
/// gone the page is shown again.
/// </summary>
public class MoreGamesController : AdUnitController<IMoreGamesAdResult>, ICrossPromoMoreGamesController, IAdEventHandler<FullscreenAdShownEvent>, IAdEventHandler<FullscreenAdHiddenEvent>
{
    private bool wasShown;

    public override IMoreGamesAdResult GetDefaultResult() => new MoreGamesResult(currentPlacement);

    public void OnAdEvent(FullscreenAdShownEvent adEvent)
    {
        wasShown = State == AdState.Showing;
        if (!wasShown)
            return;
        if (CurrentProvider is IHideableAdProvider hideable)
            hideable.Hide();
        else
            Log.InfoFormat("[{0}] The provider {1} cannot hide the page; it stays under the full-screen ad.", nameof(MoreGamesController), CurrentProvider?.GetType().Name);
    }

    public void OnAdEvent(FullscreenAdHiddenEvent adEvent)
    {
        if (wasShown)
            Show(currentPlacement);
    }
}
