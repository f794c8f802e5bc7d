/*
 * Opens the more-games page over the island, taps one game and checks that the store notice is
 * drawn on top of the page. The page's content is downloaded into the cache first, so the later
 * show has it at hand. Asynchronous continuations need the engine's synchronization context, which
 * is installed for the test and replaced by the runner's in the end. Pixel checks are paired with
 * a sample of the frame before, so a match can't come from what was already there.
 */
using Engine;
using Engine.App;
using Engine.Devices;
using Engine.UI;
using Platform.Android.CrossPromotion;
using Platform.Device;
using Resort.App.CrossPromo;
using Resort.App.Tests.Support;
using Resort.Game.Framework.Services;
using Vantrel.CrossPromo;
using WindowTestSupport;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public class MoreGamesWindowTests
{
    /// <summary>
    /// The bundle id of the game to tap. It is used both to find the page's element and to
    /// recognise the notice, so the demo server has to list it.
    /// </summary>
    private const string Tapped = "com.example.lanternlane";

    // The demo server's more-games page colour, seen at the page's left edge beside the rows.
    private static readonly Color PageColor = Color.FromHex("#1D4E5F");
    private const int PageX = 40;
    private const int PageY = 480;

    [WindowFact]
    public void The_more_games_page_is_drawn_over_the_island_and_a_tap_on_a_game_shows_the_store_notice()
    {
        using var game = new PlayedThroughGameWindow("more-games-window");
        var window = game.Window;
        // Kept so that the finally block can hand the thread back to the test runner as it was.
        var runnerContext = SynchronizationContext.Current;
        // The show's download awaits: it resumes on the engine's context, as in the program.
        SynchronizationContext.SetSynchronizationContext(Engine.Threading.MainThread.Context);
        try
        {
            game.WaitUntilPlaying("the more games page available", () => Core.GetService<CrossPromoService>()?.MoreGamesController.IsAvailable == true);
            // Set by the download's callback and polled by the wait below, which keeps stepping
            // the game until it turns true.
            var cached = false;
            Core.Assets!.DownloadTemporaryResource(Core.GetService<CrossPromoService>()!.MoreGamesController.ContentUrl!, 1, null, _ => cached = true, null);
            game.WaitUntil("the page's icons cached", () => cached);
            var island = window.Capture("island.png");
            var device = SimulatedDevice.Current!;

            Assert.True(DebugOptions.Invoke(MoreGamesDebugOptions.ShowOption, CrossPromoDebugOptions.Category));
            game.WaitUntil("the more games page shown", () => device.Notices.History.Contains("More games: shown"), () => string.Join(" | ", device.Notices.History));
            window.Step(3);
            var page = window.Capture("more-games.png");
            Assert.False(island.IsNear(PageX, PageY, PageColor, 12), "the island itself is not the page's colour");
            Assert.True(page.IsNear(PageX, PageY, PageColor, 12), page.Describe(PageX, PageY));
            // The installed game's entry must carry its mark; the element's name is built from the
            // prefix and the bundle id.
            Assert.NotNull(UISystem.FindElement(HouseAdPanel.InstalledMarkPrefix + CrossPromoDemoServer.DemoGames.InstalledBundleId));

            game.Tap(HouseAdPanel.GamePrefix + Tapped);
            game.WaitUntil("the store notice of the tapped game", () => device.Notices.History.Any(n => n.StartsWith("Would open", StringComparison.Ordinal) && n.Contains(Tapped, StringComparison.Ordinal)));
            window.Step(2);
            // The history only shows that a notice was issued. Its label is also looked up among
            // the canvases, and there must be exactly one that names the tapped game.
            var label = UISystem.Canvases.SelectMany(c => c.GetComponentsInChildren<Text>())
                .Single(t => t.Value.StartsWith("Would open", StringComparison.Ordinal) && t.Value.Contains(Tapped, StringComparison.Ordinal));
            // The label's parent is the notice's panel, so the sample is placed from the panel's
            // centre, not from the text.
            var centre = RectTransformUtility.CenterScreenPoint(label.GameObject.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
            // In the panel's margin above its text.
            var (x, y) = ((int)centre.X, Screen.Height - 1 - (int)centre.Y - 19);
            var tapped = window.Capture("notice.png");
            // Uses the frame taken before the tap: the page's colour was at this pixel, so the ink
            // found there now belongs to the notice.
            Assert.True(page.IsNear(x, y, PageColor, 12), "the page lay there before: " + page.Describe(x, y));
            Assert.True(tapped.IsNear(x, y, DeviceUi.Ink, 16), "the notice is drawn: " + tapped.Describe(x, y));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(runnerContext);
        }
    }
}
