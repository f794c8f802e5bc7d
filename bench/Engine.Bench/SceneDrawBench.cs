/*
 * Measures drawing by stepping the engine with a render system and a crowd of primitive shapes,
 * most of which stand still. Run needs a display and otherwise prints why it skips. BuildScene
 * fills the scene from a seeded generator and returns the transforms that are to move; Frame
 * shifts those and steps the engine once. Frame is used for both the warm-up and the measured
 * frames, so the movement runs on without a jump between them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Desktop.Rendering;
using Engine.Desktop.Window;
using Engine.Rendering;
using TestSupport;

namespace Engine.Bench;

/// <summary>
/// Median and worst windowed frame at 540×960 drawing 1,000 mesh renderers of every primitive over the island
/// (50 of them transparent, some out of view) through the game's camera, with nothing else in the frame.
/// Needs a display: run under xvfb-run.
/// </summary>
public static class SceneDrawBench
{
    private const int RendererCount = 1000;
    private const int TransparentCount = 50;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;

    public static void Run()
    {
        if (Display.WhyUnavailable() is { } reason)
        {
            Console.WriteLine($"scene draw: skipped. {reason}");
            return;
        }

        using var host = new HeadlessHost();
        // No vertical sync, so the swap does not hold a fast frame back until the next refresh and
        // hide its real cost.
        using var window = RaylibBackend.Open(new WindowOptions { Title = "Scene draw bench", TargetFrameRate = 0, VSync = false });
        try
        {
            EngineLoop.AddSystem(new RenderSystem(window));
            var movers = BuildScene(new Random(5));
            for (var i = 0; i < WarmupFrames; i++) Frame(i, movers);

            var costs = new double[MeasuredFrames];
            var drawn = 0;
            var watch = new Stopwatch();
            // Taken after the arrays and the stopwatch exist, so that setting up the measurement
            // is not counted.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                watch.Restart();
                Frame(WarmupFrames + i, movers);
                costs[i] = watch.Elapsed.TotalMilliseconds;
                // Added up after the time is taken. The report divides the sum by the frame count
                // in whole numbers, so an average of 700.9 meshes prints as 700.
                drawn += window.DrawnMeshCount;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Array.Sort(costs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scene draw: {Screen.Width}x{Screen.Height}, {RendererCount} mesh renderers ({TransparentCount} transparent, " +
                $"{drawn / MeasuredFrames} in view), {MeasuredFrames} frames: median {costs[MeasuredFrames / 2]:F2} ms, " +
                $"95th {costs[MeasuredFrames * 95 / 100]:F2} ms, worst {costs[^1]:F2} ms; " +
                $"{allocated / (double)MeasuredFrames:F0} bytes allocated per frame"));
        }
        finally
        {
            // The engine lets go of its systems here while the window is still open; the using
            // declaration closes the window afterwards.
            EngineLoop.Reset();
        }
    }

    /// <summary>
    /// The index sets the phase and i offsets it, so the movers drift in different directions. Each
    /// offset is at most 0.03 units long and turns by 0.02 radians a frame, so a mover circles
    /// (about 314 frames a lap) and stays near its start.
    /// </summary>
    private static void Frame(int index, Transform[] movers)
    {
        // Walkers move every frame, as guests and the player do.
        for (var i = 0; i < movers.Length; i++)
            movers[i].Position += new Vector3(MathF.Sin(index * 0.02f + i) * 0.03f, 0f, MathF.Cos(index * 0.02f + i) * 0.03f);
        // A fixed delta of a sixtieth of a second keeps game time independent of how long a frame
        // really took.
        EngineLoop.Step(1f / 60f);
    }

    /// <summary>
    /// The order of the random draws is part of the scene: one more draw, or two swapped, changes
    /// each shape after it and makes results hard to compare with earlier ones.
    /// </summary>
    private static Transform[] BuildScene(Random random)
    {
        var light = new GameObject("Sun").AddComponent<DirectionalLight>();
        light.Direction = new Vector3(-0.4f, -1f, 0.35f);
        light.AmbientColor = Color.FromHex("#B9D9F0");
        light.AmbientIntensity = 0.45f;
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(-6, 18, -7);
        camera.Transform.LookAt(new Vector3(-6, 0, 6));
        new GameObject("Sand").AddComponent<MeshRenderer>().Configure(PrimitiveType.Cylinder, new Vector3(66, 0.8f, 56), Color.FromHex("#F2D59B"))
            .Transform.Position = new Vector3(0, -0.4f, 8);

        // Taken from the enum itself, so a primitive added there joins the mix, which also changes
        // the load.
        var kinds = Enum.GetValues<PrimitiveType>();
        var movers = new List<Transform>();
        for (var i = 0; i < RendererCount; i++)
        {
            var renderer = new GameObject($"Shape {i}").AddComponent<MeshRenderer>();
            // Width and depth lie between 0.4 and 1.4, height between 0.4 and 2.4. The height is
            // used again below: half of it as the y position sets the shape's centre so that it
            // stands on the ground.
            var size = new Vector3(0.4f + random.NextSingle(), 0.4f + random.NextSingle() * 2f, 0.4f + random.NextSingle());
            // The first 50 shapes get alpha 0.5 and the rest are opaque.
            var colour = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), i < TransparentCount ? 0.5f : 1f);
            renderer.Configure(kinds[i % kinds.Length], size, colour);
            // Most of the resort sits around the camera's view; a share lies beyond its edges.
            renderer.Transform.Position = new Vector3(-6 + (random.NextSingle() - 0.5f) * 30f, size.Y / 2, 8 + (random.NextSingle() - 0.5f) * 40f);
            // Indexes 0, 10, 20 and so on up to 990 give 100 movers.
            if (i % 10 == 0) movers.Add(renderer.Transform);
        }
        return movers.ToArray();
    }
}
