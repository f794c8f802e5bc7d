/*
 * Checks the FPS counter, which records frame times and can draw them as a graph with two text
 * labels over the game. Measuring and showing are separate states: tests start the host, step
 * frames of known length and compare the sample buffer, then show or hide the graph and inspect
 * the recorded immediate-mode draw calls. Configuration is fixed when a host is built, so tests
 * that need other settings replace the host through Restart before starting it.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Fps;

public sealed class FpsCounterServiceTests : IDisposable
{
    private ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use, so it yields the current Core's counter. A test that has to watch an
    /// old one across a restart keeps it in a local.
    /// </summary>
    private FpsCounterService Counter => Core.GetService<FpsCounterService>() ?? throw new InvalidOperationException("No FPS counter runs.");

    /// <summary>
    /// The tests rely on this list not piling up over frames: ten steps with the graph shown leave
    /// a single texture draw.
    /// </summary>
    private static IReadOnlyList<ImmediateModeCall> Calls => UIToolkitSystem.Instance.ImmediateMode.calls;

    [Fact]
    public void ItStartsWithTheSdkAndSamplesEveryUnscaledFrameWhileHidden()
    {
        _host.Start();
        var counter = Counter;
        Assert.True(counter.IsMeasuring);
        Assert.False(counter.IsVisible);
        // Starting the host may already have sampled frames, so the test counts from here.
        var before = counter.Samples!.TotalSamples;

        Engine.Time.TimeScale = 0.25f;
        _host.Engine.Step(10, 0.02f);

        Assert.Equal(before + 10, counter.Samples.TotalSamples);
        // At a time scale of 0.25 a scaled sample would be 0.005; the recorded 0.02 is the real
        // frame length.
        Assert.Equal(0.02f, counter.Samples.GetLastValue(), 5);
        Assert.Equal(240, counter.Samples.Length);
        Assert.Equal(0.02f, counter.GetAverageOfLastFrameTimes(5), 5);
        Assert.Empty(Calls);
    }

    [Fact]
    public void ShowingPlacesTheGraphAtTheStoredPositionAndDrawsItOnceOverTheGame()
    {
        _host.Start();
        var counter = Counter;
        new FloatParam("fpsXStart").Value = 0.5f;

        counter.Show();
        // Shows the graph a second time on purpose: the repeated call must not lead to a second
        // draw per frame.
        counter.SetVisbile(true);
        _host.Engine.Step(10);

        // Stored X start, the other edges at the bottom defaults.
        var rect = counter.displayer!.CurrentRect;
        Assert.Equal((270f, 825.6f, 259.2f, 86.4f), (rect.X, rect.Y, rect.Width, rect.Height), new RectApprox());
        var draws = Calls.Where(c => c.Kind == ImmediateModeCallKind.DrawTexture).ToList();
        Assert.Single(draws);
        Assert.Same(counter.texture, draws[0].Texture);
        Assert.Equal(rect, draws[0].Position);
        var labels = Calls.Where(c => c.Kind == ImmediateModeCallKind.Label).ToList();
        Assert.Equal([rect.Y + 5, rect.Y + 28], labels.Select(l => l.Position.Y));
        Assert.All(labels, l => Assert.Equal((rect.X + 5, rect.Width, 25f), (l.Position.X, l.Position.Width, l.Position.Height)));
        // A frame at 60 FPS lasts 16.7 ms, which the label shows as 17.
        Assert.StartsWith("Low: 17ms/60 FPS", labels[0].Text, StringComparison.Ordinal);
        Assert.Equal(20, labels[0].Style!.fontSize);
        Assert.Equal(0.9f, labels[0].Style!.normal.textColor.A, 5);
    }

    [Fact]
    public void HidingStopsTheDrawingButNotTheMeasuringAndAMarkerIsTheLastValue()
    {
        _host.Start();
        var counter = Counter;
        counter.Show();
        _host.Engine.Step(2);

        counter.Hide();
        counter.PlaceFPSMarker("ignored");
        Assert.Equal(FrameTimeBuffer.Marker, counter.Samples!.GetLastValue());
        // Taken after the marker, which occupies a place among the samples, so the difference of 3
        // counts frames alone.
        var before = counter.Samples.TotalSamples;
        _host.Engine.Step(3);

        Assert.Empty(Calls);
        Assert.True(counter.IsMeasuring);
        Assert.Equal(before + 3, counter.Samples.TotalSamples);
        counter.Reset();
        Assert.Equal(0, counter.Samples.TotalSamples);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutBackgroundCaptureMeasuringStartsWithTheOverlayAndStopsWithItOnlyWhenAskedTo(bool stopWhenHidden)
    {
        Restart(node => node["fpsCounterSettings"] = new JsonObject { ["captureInTheBackground"] = false });
        _host.Start();
        var counter = Counter;
        // Set before the overlay opens, since it decides what hiding the overlay does to the
        // measuring.
        counter.stopMeasuringWhenTesterGuiIsHidden = stopWhenHidden;
        _host.Engine.Step(3);
        Assert.False(counter.IsMeasuring);
        Assert.Equal(0, counter.Samples!.TotalSamples);

        _host.Open();
        Assert.True(counter.IsMeasuring);
        _host.Service.Hide();
        var atHide = counter.Samples.TotalSamples;
        _host.Engine.Step(3);

        Assert.Equal(!stopWhenHidden, counter.IsMeasuring);
        // After hiding, the three frames are either ignored, leaving the count at atHide, or
        // sampled as before, giving atHide + 3.
        Assert.Equal(stopWhenHidden ? atHide : atHide + 3, counter.Samples.TotalSamples);
    }

    [Fact]
    public void TooFewSamplesOrRowsTakeTheDefaultsWithAWarning()
    {
        // Both values lie one below their minimum, 16 samples and 8 rows. They are replaced by the
        // defaults 240 and 40, not raised to the minimum.
        Restart(node => node["fpsCounterSettings"] = new JsonObject { ["sampleCount"] = 15, ["textureHeight"] = 7 });
        _host.Start();

        Assert.Equal(240, Counter.Samples!.Length);
        Assert.Equal((240, 40), (Counter.texture!.Width, Counter.texture.Height));
        Assert.True(_host.LogsContain(LogType.Warning, "sampleCount 15 is below 16"), _host.AllLogs());
        Assert.True(_host.LogsContain(LogType.Warning, "textureHeight 7 is below 8"), _host.AllLogs());
    }

    [Fact]
    public void ARestartedCoreLeavesOnlyTheNewGraphOnTheOverlay()
    {
        _host.Start();
        var first = Counter;
        first.Show();

        Core.Deinitialize();
        _host.Engine.Step(2);
        Assert.False(first.IsMeasuring);
        Assert.False(first.IsVisible);
        Core.Initialize();
        _host.Engine.WaitUntil("the SDK to start again", () => Core.IsInitialized, seen: () => _host.Engine.LogTail());
        Counter.Show();
        // Had the first counter's graph stayed on the overlay, these frames would record two
        // texture draws and the Single below would fail.
        _host.Engine.Step(2);

        Assert.NotSame(first, Counter);
        var draw = Assert.Single(Calls, c => c.Kind == ImmediateModeCallKind.DrawTexture);
        Assert.Same(Counter.texture, draw.Texture);
    }

    private void Restart(Action<JsonObject> editNode)
    {
        // The old host goes first, because Core and UIToolkitSystem.Instance are reached
        // statically and two live hosts would share them.
        _host.Dispose();
        _host = new ServiceHost(editNode);
    }

    /// <summary>
    /// Compares rectangles with a tolerance of 0.01 per component, as float arithmetic need not hit
    /// values like 825.6 exactly.
    /// </summary>
    private sealed class RectApprox : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            Math.Abs(x.Item1 - y.Item1) < 0.01f && Math.Abs(x.Item2 - y.Item2) < 0.01f &&
            Math.Abs(x.Item3 - y.Item3) < 0.01f && Math.Abs(x.Item4 - y.Item4) < 0.01f;

        /// <summary>
        /// Constant, because tuples that count as equal within the tolerance must also have equal
        /// hash codes.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
