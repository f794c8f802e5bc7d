using Engine.Devices;
using Engine.Logging;
using Platform.Device;
using Vantrel;
using Vantrel.CrossPromo;

namespace Resort.App.CrossPromo;

/// <summary>
/// "Show more games" of the "Cross-promo" debug options: the more-games page straight from the cross-promotion
/// service, its shown, failed, tapped and closed events _reported in the log and for a few seconds in the window.
/// </summary>
public static class MoreGamesDebugOptions
{
    public const string ShowOption = "Show more games";

    // The unit hands out the same page until it closes: each one is listened to once.
    private static IAd? _reported;

    public static void Install(string category) => DebugOptions.Add(ShowOption, Show, category);

    public static void Show()
    {
        if (Core.GetService<CrossPromoService>() is not { IsInitialized: true } service)
        {
            Report("Cross-promo: the service is not running");
            return;
        }

        if (service.GetAd(AdUnit.MoreGames) is not { } page)
        {
            Report("More games: no page from the server yet");
            return;
        }

        if (!ReferenceEquals(page, _reported))
        {
            _reported = page;
            page.Shown += () => Report("More games: shown");
            page.ShowFailed += () => Report("More games: could not be shown");
            // Log only: the store notice of the tap is what the window shows.
            page.Clicked += () => Debug.Log("[CP] More games: a game was tapped");
            page.Hidden += () => Report("More games: closed");
        }

        page.Show();
    }

    private static void Report(string text)
    {
        Debug.Log("[CP] " + text);
        SimulatedDevice.Current?.Notices.Display(text);
    }
}
