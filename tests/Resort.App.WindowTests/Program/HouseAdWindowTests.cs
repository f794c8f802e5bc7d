/*
 * Follows a house interstitial from its debug option to its close. Each stage is recognised by a
 * notice in the simulated device's history: shown, clicked together with the store notice, then
 * hidden. Frames are captured before, during and after the ad, and one pixel beside the page's
 * picture is compared with the page's own colour. The comparisons come last, after the whole
 * sequence has run.
 */
using Engine.Devices;
using Engine.Input;
using Platform.Android.CrossPromotion;
using Platform.Device;
using Resort.App.CrossPromo;
using Resort.App.Tests.Support;
using Resort.Game.Framework.Services;
using Vantrel.CrossPromo;
using WindowTestSupport;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public class HouseAdWindowTests
{
    // On the page's backdrop beside its picture, in window pixels.
    private const int X = 40;
    private const int Y = 480;

    [WindowFact]
    public void A_house_interstitial_covers_the_island_its_button_shows_the_store_notice_and_its_close_ends_the_ad()
    {
        using var game = new PlayedThroughGameWindow("house-ad-window");
        var window = game.Window;
        game.WaitUntilPlaying("a house interstitial available", () => Core.GetService<CrossPromoService>()?.IsAdAvailable(AdUnit.Interstitial, HouseAdDebugOptions.Placement) == true);
        window.Step(10);
        var island = window.Capture("island.png");
        var device = SimulatedDevice.Current!;
        // Joins the whole notice history, so a wait that uses it can tell which stage was reached.
        string Notices() => string.Join(" | ", device.Notices.History);
        var pointer = new ScriptedInputSource();
        Input.Source = pointer;

        Assert.True(DebugOptions.Invoke(HouseAdDebugOptions.ShowInterstitialOption, CrossPromoDebugOptions.Category));
        game.WaitUntil("the house interstitial shown", () => Noticed(device, "Show house interstitial: shown "), Notices);
        window.Step(3);
        var page = window.Capture("house-interstitial.png");
        // Read while the page is open, because afterwards there is no open panel to ask; the last
        // assertion relies on just that.
        var colour = device.WebViews.OpenPanel(HouseAdKind.Interstitial)!.Content.Color;

        Click(game, pointer, HouseAdPanel.InstallButtonName);
        // The click and the store notice are separate entries, and the wait accepts them in either
        // order.
        game.WaitUntil("the house interstitial's click and its store notice", () => Noticed(device, "Show house interstitial: clicked ") && Noticed(device, "Would open "), Notices);
        Click(game, pointer, HouseAdPanel.CloseButtonName);
        game.WaitUntil("the house interstitial hidden", () => Noticed(device, "Show house interstitial: hidden "), Notices);
        window.Step(3);
        var after = window.Capture("after.png");

        // The page's colour must be absent before, present during and absent after the ad; only
        // the three together tie it to the page.
        Assert.False(island.IsNear(X, Y, colour, 12), "the island itself is not the page's colour");
        Assert.True(page.IsNear(X, Y, colour, 12), page.Describe(X, Y));
        Assert.False(after.IsNear(X, Y, colour, 12), "the page closed: " + after.Describe(X, Y));
        Assert.Null(device.WebViews.OpenPanel(HouseAdKind.Interstitial));
    }

    /// <summary>
    /// Looks through the whole history, not just the newest notice, so a stage still counts after
    /// later notices were added. Only the start is compared, as the rest of the text varies.
    /// </summary>
    private static bool Noticed(SimulatedDevice device, string start) => device.Notices.History.Any(n => n.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// Presses and releases a named element with a frame after each, so that the game sees a
    /// complete tap. It fails at once, naming the element, when the press is refused.
    /// </summary>
    private static void Click(PlayedThroughGameWindow game, ScriptedInputSource pointer, string element)
    {
        Assert.True(pointer.PressOn(element), $"'{element}' cannot be pressed.");
        game.Window.Step();
        pointer.ReleasePointer();
        game.Window.Step();
    }
}
