/*
 * Checks the Basic App Info and Time panels on a running host. The constructor only starts the
 * host and opens the overlay; each test expands its own panel after preparing the global engine
 * state, such as the installer name or the time scale, that the panel should pick up. The Time
 * tests then move sliders or press buttons and compare the engine's Time values with what the
 * panel displays.
 */
using Engine;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Foldouts;

public sealed class ToolPanelTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public ToolPanelTests()
    {
        _host.Start();
        _host.Open();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void BasicAppInfoListsTheBuildAndTheDevice()
    {
        _host.ClickHeader("Basic App Info");

        var panel = _host.Panel("Basic App Info");
        // Drops labels that are children or grandchildren of the foldout's header, so that the
        // panel's own title does not shift the five rows compared next.
        var labels = panel.Query<Label>().Where(l => l.parent != panel.header && l.parent?.parent != panel.header).Select(l => l.text).ToList();
        Assert.Equal(
            ["Current region: US", "System language: English", "Platform: Android", "Installer: com.android.vending", "Company name: Example"],
            labels.Take(5));
        var boxes = panel.Query(className: UIStyles.valueBoxClass);
        Assert.Equal(["Product Name", "Engine version", "Operating system", "Version:", "Persistent Data Path", "Console log path"],
            boxes.Select(b => b.Q<Label>()!.text));
        // In a value box the first label is the caption and the second the value.
        Assert.Equal("Android OS 14 / API-34", boxes[2].Query<Label>()[1].text);
        Assert.Equal(Engine.App.Application.PersistentDataPath, boxes[4].Query<Label>()[1].text);
    }

    [Fact]
    public void WithoutAnInstallerNameThereIsNoInstallerRow()
    {
        // The overlay is already open here, so the missing row shows that the panel reads the name
        // no earlier than this point.
        Engine.App.Application.InstallerName = "";

        _host.ClickHeader("Basic App Info");

        Assert.DoesNotContain(_host.Panel("Basic App Info").Query<Label>(), l => l.text?.StartsWith("Installer", StringComparison.Ordinal) == true);
        Assert.Contains(_host.Panel("Basic App Info").Query<Label>(), l => l.text == "Company name: Example");
    }

    [Fact]
    public void TheTimeScaleSliderSetsTheScaleAndTheButtonsMoveItWithoutTheLabel()
    {
        Time.TimeScale = 1.5f;
        _host.ClickHeader("Time");
        var panel = _host.Panel("Time");
        var scale = panel.Query<Slider>()[0];
        Assert.Equal(1.5f, scale.value);

        scale.value = 0.5f;
        // Moving the slider sets the scale and rewrites the label.
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal("Time scale: 0.5", panel.Query<Label>().Select(l => l.text).First(t => t!.StartsWith("Time scale", StringComparison.Ordinal)));

        _host.ClickInView(Button(panel, "Freeze time"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, scale.value);
        var frozenAt = Time.GameTime;
        _host.Engine.Step(20);
        Assert.Equal(frozenAt, Time.GameTime);
        // The button changed the scale and the slider but left the label alone: it still shows 0.5
        // while time stands still.
        Assert.Contains(panel.Query<Label>(), l => l.text == "Time scale: 0.5");

        _host.ClickInView(Button(panel, "Time Scale=4"));
        Assert.Equal(4f, Time.TimeScale);
        // The slider stops at 2 although the scale is 4, and that limit must not be written back
        // to the scale. Its position is therefore no reliable reading of the scale.
        Assert.Equal(2f, scale.value);

        _host.ClickInView(Button(panel, "Time Scale=0.25"));
        Assert.Equal(0.25f, Time.TimeScale);
        _host.ClickInView(Button(panel, "Normal time"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheFrameRateSliderSetsAWholeRateAndShowsIt()
    {
        _host.ClickHeader("Time");
        var panel = _host.Panel("Time");
        var rate = panel.Query<Slider>()[1];
        Assert.Equal(60f, rate.value);

        rate.value = 30.7f;

        Assert.Equal(30, Time.TargetFrameRate);
        // The rate is cut down to a whole number, 30.7 to 30 where rounding would give 31, and the
        // slider is set to the same value.
        Assert.Equal(30f, rate.value);
        Assert.Contains(panel.Query<Label>(), l => l.text == "Target Frame Rate =30");
        Assert.Equal("Set target frame rate = 30 ", _host.Root.Q(UIObjectNames.StatusBar)!.Q<Label>()!.text);
    }

    [Fact]
    public void FrameRateNoiseVariesTheRateUntilTheSliderIsMoved()
    {
        _host.ClickHeader("Time");
        var time = _host.Service.ToolFoldouts.OfType<TimeFoldout>().Single();
        var rate = _host.Panel("Time").Query<Slider>()[1];
        // The test starts the noise routine itself and hands it the slider that it both moves and
        // watches.
        Core.EngineHost!.StartRoutine(time.FrameRateNoise(rate));

        var seen = new HashSet<int>();
        for (var i = 0; i < 20; i++)
        {
            _host.Engine.StepSeconds(1f);
            seen.Add(Time.TargetFrameRate);
            Assert.InRange(Time.TargetFrameRate, 45, 59);
            Assert.Equal(Time.TargetFrameRate, (int)rate.value);
        }
        // Random values can repeat, so four different rates in twenty seconds are enough to show
        // that the rate varies.
        Assert.True(seen.Count > 3, $"the rate took only {string.Join(", ", seen)}");

        rate.value = 20;
        // Gives a routine that was still running several seconds to overwrite the 20.
        _host.Engine.StepSeconds(3f);
        Assert.Equal(20, Time.TargetFrameRate);
    }

    /// <summary>
    /// Single makes a missing or duplicated button text fail the test. The type is written in full
    /// because this method has the same name.
    /// </summary>
    private static Engine.UIToolkit.Button Button(VisualElement panel, string text) =>
        panel.Query<Engine.UIToolkit.Button>().Single(b => b.text == text);
}
