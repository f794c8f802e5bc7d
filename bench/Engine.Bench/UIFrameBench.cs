/*
 * Drives the UI by hand, without stepping the engine loop, and times input, layout and mesh
 * building with no window. Run sets the screen size and a scripted pointer, then builds the HUD
 * and the world bars and keeps the labels and fills that are to change. RunFrame does one frame's
 * work in a fixed order, for the warm-up and the timed frames alike. Nothing is drawn: reading the
 * Mesh properties stands in for the drawing pass.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Input;
using Engine.UI;
using TestSupport;

namespace Engine.Bench;

/// <summary>
/// Headless cost of the UI's share of a frame: the HUD's 100 labels (ten of them counting every frame), 200
/// world-space bars whose fills move every frame, layout, pointer routing and the joystick.
/// </summary>
public static class UIFrameBench
{
    private const int LabelCount = 100;
    private const int CountingLabels = 10;
    private const int BarCount = 200;
    private const int MeasuredFrames = 1200;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1);

    public static void Run()
    {
        using var host = new HeadlessHost();
        // Set before the HUD is built, so the screen canvas has its final size from the start.
        Screen.SetSize(540, 960);
        var source = new ScriptedInputSource();
        Engine.Input.Input.Source = source;
        var labels = BuildHud();
        var fills = BuildBars();
        // Halfway across the 540-wide screen. The pointer is pressed once and not released, so the
        // frames run with a held pointer.
        source.MovePointer(new Vector2(270, 200));
        source.PressPointer();

        // One counter runs through warm-up and measurement, so labels and fills go on changing
        // without a restart.
        var frame = 0;
        var warmup = Stopwatch.StartNew();
        while (warmup.Elapsed < Warmup) RunFrame(labels, fills, frame++);
        var costs = new double[MeasuredFrames];
        var watch = new Stopwatch();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            RunFrame(labels, fills, frame++);
            costs[i] = watch.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(costs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui frame: {LabelCount} labels ({CountingLabels} changing), {BarCount} world bars refilling, {MeasuredFrames} frames: " +
            $"median {costs[MeasuredFrames / 2]:F3} ms, 99th {costs[MeasuredFrames * 99 / 100]:F3} ms, worst {costs[^1]:F3} ms; " +
            $"{allocated / (double)MeasuredFrames:F0} bytes allocated per frame (the changing labels' strings included)"));
    }

    /// <summary>
    /// Input is read before it is routed, and the values change before PrepareFrame, so that the
    /// preparation and the mesh reads after it see this frame's state. Moving the changes to the
    /// end would push their cost into the next frame.
    /// </summary>
    private static void RunFrame(List<Text> labels, List<Image> fills, int frame)
    {
        Engine.Input.Input.Update();
        UISystem.ProcessInput();
        // The first frame replaces the marked-up text of the first ten labels with a plain number;
        // the other 90 keep their tags. Each new number is a new string, which the allocation
        // figure includes.
        for (var i = 0; i < CountingLabels; i++) labels[i].Value = (frame + i).ToString(CultureInfo.InvariantCulture);
        // The remainder is taken in whole numbers before the division, so a fill runs from 0 to
        // 0.99 and starts over: frame 250 with bar 7 gives 57, hence 0.57.
        for (var i = 0; i < fills.Count; i++) fills[i].FillAmount = (frame + i) % 100 / 100f;
        UISystem.PrepareFrame();
        // What the drawing pass asks for: meshes rebuild only where something changed.
        foreach (var label in labels) _ = label.Mesh;
        foreach (var fill in fills) _ = fill.Mesh;
    }

    private static List<Text> BuildHud()
    {
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        var grid = UIObjects.Create("Grid", canvas.RectTransform);
        grid.Stretch();
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(200, 60);
        layout.Spacing = new Vector2(8, 8);
        var labels = new List<Text>();
        for (var i = 0; i < LabelCount; i++)
        {
            var cell = UIObjects.Create<Image>("Cell" + i, grid);
            cell.SpriteName = "Panel";
            cell.Type = ImageType.Sliced;
            var label = UIObjects.Create<Text>("Label" + i, cell.RectTransform);
            label.RectTransform.Stretch(8, 8, 4, 4);
            label.FontSize = 30;
            // Bold, sprite and colour tags put the rich-text path under load, not just plain
            // glyphs.
            label.Value = $"<b>Item</b> {i} <sprite name=\"Money\"> <color=#FFC93C>x{i}</color>";
            labels.Add(label);
        }
        // The names must match the cells' SpriteName and the sprite tag in the labels. Registering
        // after the cells are built is early enough, since the meshes are first asked for in
        // RunFrame.
        SpriteAtlas.Register(ProceduralSprites.RoundedRect("Panel", 16));
        SpriteAtlas.Register(ProceduralSprites.Circle("Money", 64));
        UIObjects.Create("Stick", canvas.RectTransform).GameObject.AddComponent<Joystick>();
        return labels;
    }

    private static List<Image> BuildBars()
    {
        var fills = new List<Image>();
        for (var i = 0; i < BarCount; i++)
        {
            var bar = UIObjects.CreateWorldCanvas("Bar" + i, 140, 20);
            // Twenty columns and ten rows, one unit apart: bar 0 stands at x -10, z -5 and bar 199
            // at x 9, z 4.
            bar.Transform.Position = new Vector3(i % 20 - 10, 3, i / 20 - 5);
            bar.FaceCamera = true;
            UIObjects.Create<Image>("Back", bar.RectTransform).RectTransform.Stretch();
            var fill = UIObjects.Create<Image>("Fill", bar.RectTransform);
            fill.RectTransform.Stretch(2, 2, 2, 2);
            // The fill amount that RunFrame sets is meant for this image type, so the type has to
            // be set for the bars to change shape.
            fill.Type = ImageType.Filled;
            fills.Add(fill);
        }
        return fills;
    }
}
