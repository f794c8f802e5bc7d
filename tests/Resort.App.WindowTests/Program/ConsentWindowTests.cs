/*
 * Boots the whole game on an empty data directory and tests the consent layers against what lies
 * beneath them. The first test skips the quest chain, accepts the first layer over the island and
 * reopens consent from the settings as the second layer. The second test keeps the control
 * tutorial and checks that the accepting tap does not also close it. Both go through the same
 * local helpers: waits that flush the simulated device's worker, and clicks made of a press, a
 * step and a release. Settings, desktop UI and game are process-wide, so each test tears them down
 * itself.
 */
using Engine;
using Engine.App;
using Engine.Desktop.UI;
using Engine.Input;
using Engine.Storage;
using Platform.Android;
using Platform.Device;
using Resort.App.Startup;
using Resort.App.Tests.Support;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Tutorials;
using Resort.Game.Tests.Support;
using WindowTestSupport;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public class ConsentWindowTests
{
    private static readonly Color Card = Color.FromHex("#FFFFFF");

    [WindowFact]
    public void A_fresh_start_shows_the_first_layer_over_the_island_and_the_consent_button_opens_the_second()
    {
        using var window = new WindowHarness();
        // A new directory for each run means no stored consent answer, which is what makes the
        // first layer appear.
        var data = Directory.CreateTempSubdirectory("consent-window-").FullName;
        Application.Configure(data, isBatchMode: true, writeLogFile: false);
        Prefs.Open(data);
        // Past the quest chain: the island under the consent layer has no control tutorial over it.
        foreach (var id in QuestSaves.Ids()) Prefs.SetInt(QuestSaves.CompletedPrefix + id, 1);
        DesktopUI.Install();
        try
        {
            ResortProgram.BootGame(window: null, SharedDemoServer.Url);
            var pointer = new ScriptedInputSource();
            Input.Source = pointer;
            var consent = SimulatedDevice.Current!.Consent;
            // The consent layer and the gameplay menu come up independently, so the wait needs
            // both before the frame is judged.
            WaitUntil(window, "the first layer over the played island", () => consent.OpenView is not null && ServiceLocator.GetService<MenuService>()?.activeMenu is GameplayMenu);
            window.Step(10);

            var first = window.Capture("first-layer.png");
            Assert.Equal(ConsentLayer.First, consent.OpenView!.Layer);
            // The centred card at half the 1080×1920 reference spans (25, 200)..(515, 760); the scrim darkens the island around it.
            Assert.True(first.IsNear(40, 215, Card, 12), first.Describe(40, 215));
            // This point is 120 pixels below the card's lower edge at 760, so it shows sand seen
            // through the scrim. The tolerance is wider than for the flat white card.
            Assert.True(first.IsNear(270, 880, Darkened(IslandLook.Sand), 30), first.Describe(270, 880));

            Click(window, pointer, "AcceptAllButton");
            WaitUntil(window, "the consent layer to close", () => consent.OpenView is null);
            Click(window, pointer, "SettingsButton");
            window.Step(30);
            Click(window, pointer, "ManageConsentButton");
            WaitUntil(window, "the second layer to open", () => consent.OpenView is not null);
            window.Step(10);

            var second = window.Capture("second-layer.png");
            Assert.Equal(ConsentLayer.Second, consent.OpenView!.Layer);
            // Row 120 lies above the first layer's card, which starts at row 200, so white here
            // can't come from a card of the first layer's size.
            Assert.True(second.IsNear(40, 120, Card, 12), second.Describe(40, 120));
        }
        finally
        {
            // The game ends before the settings store is closed, and the directory is deleted
            // last, once nothing has its files open through the store.
            ResortProgram.EndGame();
            DesktopUI.Uninstall();
            Prefs.Close();
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void On_a_first_start_the_tap_that_accepts_the_consent_leaves_the_control_tutorial_up_until_the_next_tap()
    {
        using var window = new WindowHarness();
        var data = Directory.CreateTempSubdirectory("consent-tutorial-").FullName;
        Application.Configure(data, isBatchMode: true, writeLogFile: false);
        // No quest is marked as completed here, unlike in the test above, so the control tutorial
        // comes up under the consent layer.
        Prefs.Open(data);
        DesktopUI.Install();
        try
        {
            ResortProgram.BootGame(window: null, SharedDemoServer.Url);
            var pointer = new ScriptedInputSource();
            Input.Source = pointer;
            var consent = SimulatedDevice.Current!.Consent;
            // Waiting for CanInteract matters: a popup that does not take taps yet would survive
            // the consent tap for the wrong reason.
            WaitUntil(window, "the first layer over the control tutorial", () => consent.OpenView is not null && EngineObject.FindObjectOfType<ControlTutorialPopup>() is { CanInteract: true });

            Click(window, pointer, "AcceptAllButton");
            WaitUntil(window, "the consent layer to close", () => consent.OpenView is null);
            // Thirty frames give a tap that leaked through to the popup time to close it, so the
            // check below would notice.
            window.Step(30);
            var frame = window.Capture("tutorial-after-consent.png");
            // The capture is written to the data directory of the window's host; the copy next to
            // the test binaries replaces the one from an earlier run.
            File.Copy(Path.Combine(window.Host.DataDirectory, "tutorial-after-consent.png"), Path.Combine(AppContext.BaseDirectory, "tutorial-after-consent.png"), overwrite: true);
            Assert.True(EngineObject.FindObjectOfType<ControlTutorialPopup>() is { CanInteract: true }, "the tap on \"Accept all\" closed the control tutorial");
            var text = ScreenPixel(frame, "Text");
            // The popup object existing does not show that it is drawn, so its letters are
            // counted: more than 40 bright pixels out of at most 401 in the row.
            Assert.True(WhitePixelsInRow(frame, text) > 40, "no tutorial text: " + frame.Describe(text.X, text.Y));

            // The counterpart of the check above: the next tap, made on the popup itself, must
            // close it.
            Click(window, pointer, "Content");
            window.Step(30);
            Assert.Null(EngineObject.FindObjectOfType<ControlTutorialPopup>());
        }
        finally
        {
            ResortProgram.EndGame();
            DesktopUI.Uninstall();
            Prefs.Close();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>White pixels in the frame's row through <paramref name="centre"/>, 200 pixels either side: the letters of a white line of text.</summary>
    private static int WhitePixelsInRow(Png frame, (int X, int Y) centre)
    {
        var count = 0;
        // Both ends are clamped to the frame. With a width of 540, a centre at 270 scans columns
        // 70 to 470, and a centre at 100 scans 0 to 300.
        for (var x = Math.Max(0, centre.X - 200); x <= Math.Min(frame.Width - 1, centre.X + 200); x++)
            if (frame[x, centre.Y] is { R: > 225, G: > 225, B: > 225 }) count++;
        return count;
    }

    /// <summary>The pixel of a UI element's centre in a captured frame (rows from the top).</summary>
    private static (int X, int Y) ScreenPixel(Png frame, string element)
    {
        var centre = Engine.UI.RectTransformUtility.CenterScreenPoint(Engine.UI.UISystem.FindElement(element)!.GetComponent<Engine.UI.RectTransform>()!);
        // Flips the row, as UI positions count from the bottom: in a frame 960 high, a centre at y
        // 300 gives row 659. The extra 1 keeps y 0 on the last valid row, 959.
        return ((int)centre.X, frame.Height - 1 - (int)centre.Y);
    }

    /// <summary>
    /// The colour left under a black layer of 55 % opacity: a channel of 0.8 becomes 0.36. The
    /// result itself is opaque.
    /// </summary>
    private static Color Darkened(Color color) => new(color.R * 0.45f, color.G * 0.45f, color.B * 0.45f, 1f);

    // The consent platform answers from the device's worker thread.
    private static void WaitUntil(WindowHarness window, string what, Func<bool> condition) =>
        window.Host.WaitForAnswer(what, condition, () => "consent layer " + (SimulatedDevice.Current!.Consent.OpenView?.Layer.ToString() ?? "none") + ", menu "
            + (ServiceLocator.GetService<MenuService>()?.activeMenu?.GetType().Name ?? "none"), () => SimulatedDevice.Current!.FlushWorker());

    /// <summary>
    /// Taps a UI element by name. The step after the press lets the game see the button down, and
    /// the step after the release lets it handle the finished tap; without the first, both could
    /// fall into one frame.
    /// </summary>
    private static void Click(WindowHarness window, ScriptedInputSource pointer, string element)
    {
        Assert.True(pointer.PressOn(element), $"'{element}' cannot be pressed.");
        window.Step();
        pointer.ReleasePointer();
        window.Step();
    }
}
