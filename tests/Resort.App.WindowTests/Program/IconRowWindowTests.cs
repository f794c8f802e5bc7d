/*
 * Checks that the cross-promotion icons are drawn over the island in the colours of the games they
 * promote. A debug option shows the row, and for each visible icon the pixel at its centre is
 * compared with the foreground colour the demo server lists for that bundle.
 */
using Engine;
using Engine.App;
using Engine.Devices;
using Engine.UI;
using Resort.App.CrossPromo;
using Resort.App.Tests.Support;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Vantrel.CrossPromo;
using WindowTestSupport;

namespace Resort.App.Tests.Program;

public class IconRowWindowTests
{
    [WindowFact]
    public void The_icon_row_draws_each_icon_in_its_games_colour_over_the_island()
    {
        using var game = new PlayedThroughGameWindow("icon-row-window");
        var window = game.Window;
        game.WaitUntil("the gameplay menu up", () => ServiceLocator.GetService<MenuService>()?.activeMenu is GameplayMenu);
        var island = window.Capture("island.png");

        Assert.True(DebugOptions.Invoke(HouseAdWidgetsDebugOptions.InteractiveIconsOption, CrossPromoDebugOptions.Category));
        // The displays are looked up once; the wait then polls the visibility of these same
        // objects.
        var displays = EngineObject.FindObjectsOfType<InteractiveIconsUiSingleDisplay>();
        game.WaitUntil("two icons of the row visible", () => displays.Count(d => d.IsVisible) >= 2, () => $"{displays.Count(d => d.IsVisible)} of {displays.Length} visible");
        window.Step(3);
        var row = window.Capture("icon-row.png");

        foreach (var display in displays.Where(d => d.IsVisible))
        {
            var centre = RectTransformUtility.CenterScreenPoint(display.image!.RectTransform);
            var (x, y) = ((int)centre.X, Screen.Height - 1 - (int)centre.Y);
            var bundle = display.Ad!.DisplayedAdInfo.PromotedAppId;
            // Single makes the test fail if the demo list has no game, or more than one, with the
            // icon's bundle id.
            var foreground = CrossPromoDemoServer.DemoGames.All.Single(g => g.BundleId == bundle).Foreground;
            // The mask drops the top byte and X6 keeps leading zeros: 0xFF0A1B2C becomes #0A1B2C.
            var colour = Color.FromHex($"#{foreground & 0xFFFFFF:X6}");
            Assert.True(row.IsNear(x, y, colour, 24), $"{bundle}: " + row.Describe(x, y));
            // Fails only if the island has the colour at both points, the centre and 20 pixels
            // further right and down, so one chance match is tolerated.
            Assert.False(island.IsNear(x, y, colour, 24) && island.IsNear(x + 20, y + 20, colour, 24), "the island itself has the icon's colour there");
        }
    }
}
