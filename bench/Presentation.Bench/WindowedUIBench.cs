/*
 * Measures how much of a windowed frame goes to canvases by timing one scene three times: with
 * everything, without the HUD, and without any canvas. Run starts the engine, adds rendering,
 * particles and UI, then builds the scene, the bars and the HUD before the first timing. The
 * builders return the fills and labels that Measure changes on every frame. Canvases are only ever
 * switched off between timings, so the order of the three measurements matters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop.Particles;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Desktop.Window;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Presentation.Bench;

/// <summary>
/// Frame time of the window (540×960, unpaced) with a lit island, 200 world-space bars facing the camera whose
/// fills move every frame, 20 looping emitters and a HUD of 100 rich-text labels (ten counting every frame);
/// then the same scene with the canvases switched off, to show the UI's share.
/// </summary>
public static class WindowedUIBench
{
    /// <summary>
    /// Laid out by BuildBars as ten rows of twenty.
    /// </summary>
    private const int BarCount = 200;
    private const int EmitterCount = 20;
    private const int LabelCount = 100;
    /// <summary>
    /// Measure indexes the label list up to this count without a check, so it must not exceed
    /// LabelCount.
    /// </summary>
    private const int CountingLabels = 10;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;

    public static void Run()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("presentation-bench-").FullName;
        EngineLoop.Start(new EngineOptions { DataDirectory = dataDirectory, IsBatchMode = true, Clock = new SteppedClock(), WriteLogFile = false });
        // Disposed after the finally block, so the UI is uninstalled and the engine reset before
        // the window closes.
        using var backend = RaylibBackend.Open(new WindowOptions { Title = "Presentation bench", TargetFrameRate = 0, VSync = false });
        EngineLoop.AddSystem(new RenderSystem(backend));
        ParticleDrawPass.Install();
        DesktopUI.Install();
        try
        {
            BuildScene();
            var fills = BuildBars();
            var (hud, labels) = BuildHud();
            // Copied to an array now, so the loop that disables the bars does not walk a live
            // query over the canvases. The filter leaves out the HUD, which is a screen canvas.
            var bars = UISystem.Canvases.Where(c => c.RenderMode == CanvasRenderMode.WorldSpace).ToArray();

            var withUi = Measure(fills, labels);
            hud.Enabled = false;
            // Fills and labels are still written while their canvases are off, so the cost of
            // setting the values is in all three figures and the differences come from the
            // canvases.
            var barsOnly = Measure(fills, labels);
            foreach (var bar in bars) bar.Enabled = false;
            var withoutUi = Measure(fills, labels);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window 540x960: {BarCount} world bars, {EmitterCount} emitters, {LabelCount} labels ({CountingLabels} changing), {MeasuredFrames} frames: " +
                $"median {withUi.Median:F2} ms, 95th {withUi.P95:F2} ms; without the HUD {barsOnly.Median:F2} ms; without any canvas {withoutUi.Median:F2} ms"));
        }
        finally
        {
            DesktopUI.Uninstall();
            EngineLoop.Reset();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    /// <summary>
    /// Animates the bars and counters, steps the engine, and returns the median and 95th percentile
    /// of the frames after the warm-up.
    /// </summary>
    private static (double Median, double P95) Measure(List<Image> fills, List<Text> labels)
    {
        var costs = new double[MeasuredFrames];
        var watch = new Stopwatch();
        for (var frame = 0; frame < WarmupFrames + MeasuredFrames; frame++)
        {
            watch.Restart();
            // Integer modulo comes before the float division: at frame 150, bar 3 gets 153 % 100 /
            // 100 = 0.53. Neighbouring bars differ by 0.01, and each fill changes on every frame.
            for (var i = 0; i < fills.Count; i++) fills[i].FillAmount = (frame + i) % 100 / 100f;
            // The text differs from the previous frame's for each of these labels, so none can
            // keep its old content; at frame 10, label 3 reads 73.
            for (var i = 0; i < CountingLabels; i++) labels[i].Value = (frame * 7 + i).ToString(CultureInfo.InvariantCulture);
            // A fixed step keeps the simulated time the same in each measurement, however fast the
            // machine is.
            EngineLoop.Step(1f / 60f);
            // Warm-up frames are run but dropped; frame 120 is the first one stored.
            if (frame >= WarmupFrames) costs[frame - WarmupFrames] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(costs);
        // Indices 300 and 570 of the 600 sorted costs.
        return (costs[MeasuredFrames / 2], costs[MeasuredFrames * 95 / 100]);
    }

    private static void BuildScene()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.ClearColor = Color.FromHex("#1C6FA8");
        camera.Transform.Position = new Vector3(0, 18, -13);
        camera.Transform.LookAt(Vector3.Zero);
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = new Vector3(-0.4f, -1f, 0.35f);
        new GameObject("Island").AddComponent<MeshRenderer>()
            .Configure(PrimitiveType.Cube, new Vector3(40, 0.5f, 40), Color.FromHex("#F2D59B"));
        for (var i = 0; i < EmitterCount; i++)
        {
            var emitter = new GameObject("Dust" + i).AddComponent<ParticleEmitter>();
            // Integer division gives four rows of five: x runs from -8 to 8 and z from -6 to 6, in
            // steps of 4. Emitter 7 stands at x 0, z -2.
            emitter.Transform.Position = new Vector3(i % 5 * 4 - 8, 0.5f, i / 5 * 4 - 6);
            emitter.RateOverTime = 20;
            emitter.StartLifetime = 1.5f;
            emitter.StartSpeed = 1.5f;
            emitter.StartSize = 0.3f;
            emitter.StartColor = Color.FromHex("#D9B38C");
            // A seed of its own for each emitter, the same on every run.
            emitter.RandomSeed = i;
        }
    }

    private static List<Image> BuildBars()
    {
        var fills = new List<Image>();
        for (var i = 0; i < BarCount; i++)
        {
            var bar = UIObjects.CreateWorldCanvas("Bar" + i, 140, 20);
            // Twenty bars to a row, x from -9.5 to 9.5; rows alternate between heights 2 and 3 and
            // lie 1.4 apart in z. Bar 45 is in row 2, at (-4.5, 2, -4.2).
            bar.Transform.Position = new Vector3(i % 20 - 9.5f, 2 + i / 20 % 2, i / 20 * 1.4f - 7);
            bar.FaceCamera = true;
            var back = UIObjects.Create<Image>("Back", bar.RectTransform);
            back.RectTransform.Stretch();
            back.Color = Color.FromHex("#1F2A44");
            var fill = UIObjects.Create<Image>("Fill", bar.RectTransform);
            // Inset by 3 on each side, so the background shows as a border.
            fill.RectTransform.Stretch(3, 3, 3, 3);
            // The filled type is what makes the FillAmount written by Measure visible.
            fill.Type = ImageType.Filled;
            fill.Color = Color.FromHex("#4CD964");
            fills.Add(fill);
        }
        return fills;
    }

    private static (Canvas Hud, List<Text> Labels) BuildHud()
    {
        // Both sprites are registered before the cells and labels below refer to them by name.
        SpriteAtlas.Register(ProceduralSprites.RoundedRect("Panel", 16));
        SpriteAtlas.Register(ProceduralSprites.Circle("Money", 64, Color.FromHex("#FFD23F")));
        var hud = UIObjects.CreateScreenCanvas("Hud");
        var grid = UIObjects.Create("Grid", hud.RectTransform);
        grid.Stretch(20, 20, 20, 20);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(250, 80);
        layout.Spacing = new Vector2(10, 10);
        var labels = new List<Text>();
        for (var i = 0; i < LabelCount; i++)
        {
            var cell = UIObjects.Create<Image>("Cell" + i, grid);
            cell.SpriteName = "Panel";
            cell.Type = ImageType.Sliced;
            cell.Color = Color.FromHex("#1F2A44").WithAlpha(0.6f);
            var label = UIObjects.Create<Text>("Label" + i, cell.RectTransform);
            label.RectTransform.Stretch(10, 10, 6, 6);
            label.FontSize = 30;
            label.Alignment = TextAnchor.MiddleLeft;
            // Measure replaces this text with plain digits on the first ten labels; the other
            // ninety keep the rich text and the sprite.
            label.Value = $"<b>Item {i}</b> <sprite name=\"Money\"> <color=#FFC93C>{i * 10}</color>";
            labels.Add(label);
        }
        return (hud, labels);
    }
}
