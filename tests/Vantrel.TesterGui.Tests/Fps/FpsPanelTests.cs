/*
 * Drives the FPS Counter panel through clicks and slider changes and checks the effect on the
 * counter service, its graph and the stored preferences. The constructor starts the host and opens
 * the tester view, but the panel's controls are there only after a test clicks its header. Counter
 * and Panel are looked up anew on each use, and the Button and ClickPositioning helpers find
 * controls by their visible text.
 */
using Engine;
using Engine.Storage;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;
using Button = Engine.UIToolkit.Button;

namespace Vantrel.TesterGUI.Tests.Fps;

public sealed class FpsPanelTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public FpsPanelTests()
    {
        _host.Start();
        _host.Open();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The lookup goes through the static Core, so it depends on the host having been started by
    /// the constructor.
    /// </summary>
    private static FpsCounterService Counter => Core.GetService<FpsCounterService>()!;

    private Foldout Panel => _host.Panel("FPS Counter");

    [Fact]
    public void FillingMovesTheGraphToTheTopPresetAndTheButtonsShowAndHideIt()
    {
        _host.ClickHeader("FPS Counter");

        var graph = Counter.displayer!;
        Assert.Equal((0.025f, 0.98f, 0.01f, 0.12f), (graph.XStart, graph.XEnd, graph.YStart, graph.YEnd));
        Assert.False(Counter.IsVisible);
        var show = Button("Show Fps Counter");
        var hide = Button("Hide Fps Counter");
        Assert.Equal((true, false), (show.enabledSelf, hide.enabledSelf));

        // The same two button objects are checked after each click, so showing and hiding must
        // update them in place.
        _host.ClickInView(show);
        Assert.True(Counter.IsVisible);
        Assert.Equal((false, true), (show.enabledSelf, hide.enabledSelf));
        // Showing re-reads the stored edges, of which none is stored yet: the graph goes to the bottom.
        Assert.Equal(0.86f, graph.YStart);

        _host.ClickInView(hide);
        Assert.False(Counter.IsVisible);
        Assert.Equal((true, false), (show.enabledSelf, hide.enabledSelf));
    }

    [Fact]
    public void TheEdgeSlidersAndPresetsMoveTheGraphAndAreStored()
    {
        _host.ClickHeader("FPS Counter");
        var sliders = Panel.Query<Slider>().ToDictionary(s => s.label ?? "");
        Assert.Equal(["Opacity", "X Start", "X End", "Y Start", "Y End", "Target Frame Rate"], Panel.Query<Slider>().Select(s => s.label));

        // Start is deliberately put past end. Both edges are kept as given, and the rectangle
        // begins at the smaller one, 0.8 × 960 = 768 pixels down.
        sliders["Y Start"].value = 0.9f;
        sliders["Y End"].value = 0.8f;
        Assert.Equal(0.8f * 960, Counter.displayer!.CurrentRect.Y, 2);
        Assert.Equal("0.9", Prefs.GetString(PrefsParam<float>.GetKey("fpsYStart")));

        ClickPositioning("Position on Bottom");
        // A preset has to move the sliders as well as the graph and the preferences, or the panel
        // would show stale edges.
        Assert.Equal((0.02f, 0.98f, 0.86f, 0.95f), (sliders["X Start"].value, sliders["X End"].value, sliders["Y Start"].value, sliders["Y End"].value));
        Assert.Equal(0.86f, Counter.displayer.YStart);
        Assert.Equal("0.95", Prefs.GetString(PrefsParam<float>.GetKey("fpsYEnd")));

        ClickPositioning("Position on top");
        Assert.Equal(0.01f, Counter.displayer.YStart);
        Assert.Equal("0.025", Prefs.GetString(PrefsParam<float>.GetKey("fpsXStart")));
    }

    [Fact]
    public void OpacityIsStoredAndTakesEffectOnlyWhenMoved()
    {
        _host.ClickHeader("FPS Counter");
        var opacity = Panel.Query<Slider>().First(s => s.label == "Opacity");
        // The slider starts at 0.8 while the graph remains at 0.6: filling the panel does not push
        // the slider's value into the graph.
        Assert.Equal((0.2f, 1f, 0.8f), (opacity.lowValue, opacity.highValue, opacity.value));
        Assert.Equal(0.6f, Counter.displayer!.Opacity);

        // 0.1 lies below the slider's low value, so 0.2 is what gets applied and stored.
        opacity.value = 0.1f;

        Assert.Equal(0.2f, Counter.displayer.Opacity);
        Assert.Equal("0.2", Prefs.GetString(PrefsParam<float>.GetKey("fpsOpacity")));
    }

    [Fact]
    public void TheFrameRateSliderSetsAWholeRateAndAMarkerCanBePlaced()
    {
        _host.ClickHeader("FPS Counter");
        var rate = Panel.Query<Slider>().First(s => s.label == "Target Frame Rate");
        Assert.Equal((5f, 60f, 60f), (rate.lowValue, rate.highValue, rate.value));

        // The fraction is dropped, not rounded: 30.7 becomes 30, and the slider is set back to
        // that whole rate.
        rate.value = 30.7f;

        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Equal(30f, rate.value);
        Assert.Equal("Set target frame rate = 30 ", _host.Root.Q(UIObjectNames.StatusBar)!.Q<Label>()!.text);

        // Checking for absence first proves that the marker found below comes from the click.
        Assert.DoesNotContain(FrameTimeBuffer.Marker, Counter.Samples!);
        _host.ClickInView(Button("Place marker"));
        Assert.Contains(FrameTimeBuffer.Marker, Counter.Samples!);
    }

    /// <summary>
    /// Single makes a missing or duplicated button text fail here instead of clicking the wrong
    /// button.
    /// </summary>
    private Button Button(string text) => Panel.Query<Button>().Single(b => b.text == text);

    private void ClickPositioning(string text)
    {
        var positioning = Panel.Query<Foldout>().Single(f => f.text == "Positioning");
        // A click on the header of an open foldout would close it and hide the buttons, so a
        // second preset in the same test skips this click.
        if (!positioning.value)
            _host.ClickInView(positioning.header);
        _host.ClickInView(Button(text));
    }
}
