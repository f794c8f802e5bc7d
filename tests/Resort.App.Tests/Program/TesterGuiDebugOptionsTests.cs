/*
 * Opens the tester overlay of a running game in two ways, by invoking the debug option and by
 * tapping the button beside the debug options list. The first test goes on to freeze the game from
 * the Time panel, the second checks that the button comes and goes with the list. Each waits for
 * the overlay with a limit of five default frame deltas.
 */
using Engine;
using Engine.Devices;
using Engine.Threading;
using Engine.UIToolkit;
using Resort.App.TesterGui;
using Resort.App.Tests.Support;
using TestSupport;
using Vantrel.TesterGUI;
using Vantrel.Utility;
using Core = Vantrel.Core;

namespace Resort.App.Tests.Program;

public sealed class TesterGuiDebugOptionsTests : IDisposable
{
    private readonly SdkGame _game = new(presetConsent: true);

    public TesterGuiDebugOptionsTests()
    {
        // The field initialiser has already booted the game when this body runs. The engine and
        // the SDK utilities keep separate records of the main thread, and both are set to the
        // test's thread.
        MainThread.RecordMainThread();
        ThreadUtility.SetMainThreadId();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Open_tester_overlay_shows_the_overlay_and_its_Time_panel_freezes_the_island()
    {
        Assert.Equal([TesterGuiDebugOptions.OpenOverlay],
            DebugOptions.Options.Where(o => o.Category == TesterGuiDebugOptions.Category).Select(o => o.Name));
        var service = Core.GetService<TesterGUIService>()!;
        Assert.False(service.IsVisible);

        Assert.True(DebugOptions.Invoke(TesterGuiDebugOptions.OpenOverlay, TesterGuiDebugOptions.Category));
        _game.Host.WaitUntil("the overlay to open", () => service.IsVisible, 5 * HeadlessHost.DefaultDelta);

        var driver = new PanelDriver(_game.Host);
        // Any first panel leads to the parent that holds them all, where the one titled "Time" is
        // picked. An overlay without panels fails with a message of its own instead of a null
        // reference.
        var time = driver.Find<Foldout>(className: UIStyles.toolbarFoldout) is { } first
            ? first.parent!.Query<Foldout>(className: UIStyles.toolbarFoldout).Single(f => f.text == "Time")
            : throw new InvalidOperationException("No panel is listed.");
        driver.ClickInView(time.header);
        driver.ClickInView(time.Query<Engine.UIToolkit.Button>().Single(b => b.text == "Freeze time"));

        Assert.Equal(0, Time.TimeScale);
        // The scale alone does not prove the freeze: 30 further frames must leave the game clock
        // where it was.
        var clock = Time.GameTime;
        _game.Host.Step(30);
        Assert.Equal(clock, Time.GameTime);
    }

    [Fact]
    public void The_open_button_stands_beside_the_debug_options_list_and_a_tap_opens_the_overlay()
    {
        var service = Core.GetService<TesterGUIService>()!;
        // The button must be absent first, so that finding it later shows that the list brought
        // it.
        Assert.False(_game.Ui.Exists(TesterGuiOpenButton.ButtonName));

        DebugOptions.IsVisible = true;
        _game.Host.WaitUntil("the open button with the list", () => _game.Ui.Exists(TesterGuiOpenButton.ButtonName), 5 * HeadlessHost.DefaultDelta);
        Assert.Equal(OpenTesterGUIButton.ButtonText, _game.Ui.Find(TesterGuiOpenButton.ButtonName).GetComponentInChildren<Engine.UI.Text>()!.Value);

        _game.Ui.Click(TesterGuiOpenButton.ButtonName);

        _game.Host.WaitUntil("the overlay to open", () => service.IsVisible, 5 * HeadlessHost.DefaultDelta);
        // The open overlay takes the debug list, and the button with it, off the screen.
        _game.Host.WaitUntil("the open button to leave with the list", () => !_game.Ui.Exists(TesterGuiOpenButton.ButtonName), 5 * HeadlessHost.DefaultDelta);
    }
}
