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
        Assert.True(_game.Host.StepUntil(() => service.IsVisible, 5));

        var driver = new PanelDriver(_game.Host);
        var time = driver.Find<Foldout>(className: UIStyles.toolbarFoldout) is { } first
            ? first.parent!.Query<Foldout>(className: UIStyles.toolbarFoldout).Single(f => f.text == "Time")
            : throw new InvalidOperationException("No panel is listed.");
        driver.ClickInView(time.header);
        driver.ClickInView(time.Query<Engine.UIToolkit.Button>().Single(b => b.text == "Freeze time"));

        Assert.Equal(0, Time.TimeScale);
        var clock = Time.GameTime;
        _game.Host.Step(30);
        Assert.Equal(clock, Time.GameTime);
    }
}
