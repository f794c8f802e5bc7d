/*
 * Builds a panel of buttons and sliders that steer the graph owned by FpsCounterService and the
 * engine's frame rate. FillContent looks the service up once for the opacity and edge sliders,
 * while the buttons look it up again at each press. The four edge sliders, the presets and the
 * copying onto the graph share one order: X start, X end, Y start, Y end. SetFrameRate can be
 * called before the panel is filled; it then sets only the engine's rate.
 */
using System.Globalization;
using Engine;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "FPS Counter" panel: shows and hides the graph, sets its opacity and its position (stored), the engine's
/// target frame rate, and places markers. Filling it moves the graph to the stored position, else to the top.
/// </summary>
public class FpsCounterFoldout : ITesterGUIFoldout
{
    /// <summary>
    /// Fractions of the screen with Y counted from the top: on a screen 1000 pixels high this spans
    /// rows 10 to 120. The entries also serve as the edge sliders' defaults.
    /// </summary>
    private static readonly float[] TopPreset = [0.025f, 0.98f, 0.01f, 0.12f];
    /// <summary>
    /// The same four numbers are the fallbacks in FpsCounterService.SetVisbile.
    /// </summary>
    private static readonly float[] BottomPreset = [0.02f, 0.98f, 0.86f, 0.95f];

    private Slider? _frameRateSlider;

    public string Name => "FPS Counter";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var service = Core.GetService<FpsCounterService>();
        // Both variables exist before the handlers because each handler uses both buttons; they
        // are captured as variables and are set by the time one is pressed.
        Button? hide = null;
        Button? show = null;
        show = factory.AddButton("Show Fps Counter", () =>
        {
            Core.GetService<FpsCounterService>()?.SetVisbile(true);
            show!.SetEnabled(false);
            hide!.SetEnabled(true);
        });
        hide = factory.AddButton("Hide Fps Counter", () =>
        {
            Core.GetService<FpsCounterService>()?.SetVisbile(false);
            show.SetEnabled(true);
            hide!.SetEnabled(false);
        });
        hide.SetEnabled(false);

        var opacity = factory.GetSlider("Opacity", "fpsOpacity", 0.8f, value =>
        {
            if (service?.displayer is { } graph) graph.Opacity = value;
        });
        // Keeps the slider from fading the graph out entirely.
        opacity.lowValue = 0.2f;
        factory.Add(opacity);

        var positioning = factory.AddSubFactory("Positioning");
        Slider[] edges =
        [
            factory.GetSlider("X Start", "fpsXStart", TopPreset[0], value => SetEdge(service, value, static (g, v) => g.XStart = v)),
            factory.GetSlider("X End", "fpsXEnd", TopPreset[1], value => SetEdge(service, value, static (g, v) => g.XEnd = v)),
            factory.GetSlider("Y Start", "fpsYStart", TopPreset[2], value => SetEdge(service, value, static (g, v) => g.YStart = v)),
            factory.GetSlider("Y End", "fpsYEnd", TopPreset[3], value => SetEdge(service, value, static (g, v) => g.YEnd = v)),
        ];
        // Copies the sliders' starting values onto the graph directly, so the two agree before any
        // slider is moved.
        if (service?.displayer is { } displayer)
        {
            displayer.XStart = edges[0].value;
            displayer.XEnd = edges[1].value;
            displayer.YStart = edges[2].value;
            displayer.YEnd = edges[3].value;
        }

        foreach (var edge in edges)
            positioning.Add(edge);
        positioning.AddButton("Position on top", () => Place(edges, TopPreset));
        positioning.AddButton("Position on Bottom", () => Place(edges, BottomPreset));

        // The cast drops the fraction, so 47.8 sets 47. The status line reads the rate back from
        // the engine instead of repeating the slider's value.
        _frameRateSlider = factory.AddSlider("Target Frame Rate", 5, 60, 60, value =>
        {
            SetFrameRate((int)value);
            Core.GetService<TesterGUIService>()?.DisplayStatus(
                string.Format(CultureInfo.InvariantCulture, "Set target frame rate = {0} ", Time.TargetFrameRate));
        });
        factory.AddButton("Place marker", () => Core.GetService<FpsCounterService>()?.PlaceFPSMarker(""));
    }

    /// <summary>Sets the engine's target frame rate and moves the slider there without its change handling.</summary>
    public void SetFrameRate(int t)
    {
        Time.TargetFrameRate = t;
        _frameRateSlider?.SetValueWithoutNotify(t);
    }

    private static void SetEdge(FpsCounterService? service, float value, Action<FpsGraphDisplayer, float> set)
    {
        // The graph is read at each change, so one made after the panel was filled is still
        // reached.
        if (service?.displayer is { } graph) set(graph, value);
    }

    /// <summary>Each slider's change applies its edge and stores it.</summary>
    private static void Place(Slider[] edges, float[] preset)
    {
        // Edges change one at a time, so the start may briefly lie beyond the end; RecaluclateRect
        // takes the minimum and the absolute difference, which keeps the rectangle valid in
        // between.
        for (var i = 0; i < edges.Length; i++)
            edges[i].value = preset[i];
    }
}
