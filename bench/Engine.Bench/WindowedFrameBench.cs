/*
 * Times complete windowed frames of a mixed scene and tells whether the median fits into a
 * sixtieth of a second. Run resets and boots the engine on a stepped clock, opens the window,
 * installs the UI and particle drawing, and then builds props, bars and emitters from one seeded
 * generator. Frame moves the camera's target, changes some bars and steps the engine. Drawing
 * passes and engine state are shared by the whole process, so the finally block takes them down
 * again.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Cameras;
using Engine.Desktop.Particles;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Desktop.Window;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// Median and worst time of one windowed frame (simulation, drawing and buffer swap) at the default
/// 540×960 window with 200 world-space bars, 20 particle emitters and a lit ground with props, seen
/// through a virtual camera that follows a moving target. Needs a display: run under xvfb-run.
/// </summary>
public static class WindowedFrameBench
{
    private const int BarCount = 200;
    private const int EmitterCount = 20;
    private const int PropCount = 60;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 900;
    /// <summary>
    /// About 16.67 ms, the time one frame may take at 60 frames a second.
    /// </summary>
    private const double FrameBudgetMs = 1000.0 / 60.0;

    public static void Run()
    {
        if (Display.WhyUnavailable() is { } reason)
        {
            Console.WriteLine($"windowed frame: skipped. {reason}");
            return;
        }

        // The clock is put in by the reset and the boot follows it, so the engine starts on the
        // stepped clock and not on one left by earlier code.
        EngineLoop.Reset(new SteppedClock());
        EngineLoop.Boot();
        // Unthrottled, since waiting for a refresh would push the median up towards the very
        // budget it is compared with.
        using var window = RaylibBackend.Open(new WindowOptions { Title = "Windowed frame bench", TargetFrameRate = 0, VSync = false });
        try
        {
            EngineLoop.AddSystem(new RenderSystem(window));
            DesktopUI.Install();
            // Kept because the report reads the number of drawn particles from it after the last
            // frame.
            var particles = ParticleDrawPass.Install();
            // Scene, bars and emitters draw from this one generator in turn, so changing the order
            // of the three calls, or the number of draws in one, moves whatever is built later.
            var random = new Random(11);
            var target = BuildScene(random);
            var fills = BuildBars(random);
            BuildEmitters(random);

            // These 120 frames are 2 s of game time, longer than the longest particle lifetime of
            // 1.6 s, so the first particles have run out before timing starts.
            for (var i = 0; i < WarmupFrames; i++) Frame(i, target, fills);
            var costs = new double[MeasuredFrames];
            var watch = new Stopwatch();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                watch.Restart();
                // The index goes on from the warm-up, so target and bars carry on from where they
                // were.
                Frame(WarmupFrames + i, target, fills);
                costs[i] = watch.Elapsed.TotalMilliseconds;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Array.Sort(costs);
            var median = costs[MeasuredFrames / 2];
            // Only the median decides; single slow frames show in the 95th percentile and the
            // worst time but do not change the verdict.
            var verdict = median < FrameBudgetMs ? "within" : "OVER";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"windowed frame: {Screen.Width}x{Screen.Height}, {BarCount} world-space bars, {EmitterCount} emitters " +
                $"({particles.DrawnCount} particles drawn), {PropCount} props, {MeasuredFrames} frames: " +
                $"median {median:F2} ms, 95th {costs[MeasuredFrames * 95 / 100]:F2} ms, worst {costs[^1]:F2} ms; " +
                $"{allocated / (double)MeasuredFrames:F0} bytes allocated per frame; " +
                $"{verdict} the {FrameBudgetMs:F1} ms budget"));
        }
        finally
        {
            // This runs with the window still open, because its using declaration lies outside the
            // try. It must also run after a failure, or the installed passes would outlive the
            // window.
            DesktopUI.Uninstall();
            DrawPasses.Clear();
            EngineLoop.Reset();
        }
    }

    /// <summary>
    /// Each bar gets a new fill once in ten frames, 20 bars at a time: index 13 changes bars 3, 13,
    /// 23 and so on up to 193. The sine is scaled to stay between 0 and 1.
    /// </summary>
    private static void Frame(int index, Transform target, Image[] fills)
    {
        // The target walks a circle of radius 2 at 0.01 radians a frame, about 628 frames a lap,
        // so the 900 measured frames cover nearly one and a half laps and the view keeps moving.
        var angle = index * 0.01f;
        target.Position = new Vector3(MathF.Sin(angle) * 2f, 0f, MathF.Cos(angle) * 2f);
        // A few bars change each frame, as health and progress bars do in play.
        for (var i = index % 10; i < fills.Length; i += 10)
            fills[i].FillAmount = 0.5f + 0.5f * MathF.Sin(index * 0.05f + i);
        EngineLoop.Step(1f / 60f);
    }

    private static Transform BuildScene(Random random)
    {
        var light = new GameObject("Sun").AddComponent<DirectionalLight>();
        light.Direction = new Vector3(-0.4f, -1f, 0.35f);
        light.Color = Color.FromHex("#FFF4E0");
        light.AmbientColor = Color.FromHex("#B9D9F0");
        light.AmbientIntensity = 0.45f;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        // The brain sits on the camera that renders, while the virtual camera below lives on an
        // object of its own and only describes the view wanted.
        camera.GameObject.AddComponent<CameraBrain>();

        // A bare transform without a mesh, so following it adds nothing to the drawing.
        var target = new GameObject("Target").Transform;
        var follow = new GameObject("Follow camera").AddComponent<VirtualCamera>();
        follow.Follow = target;
        follow.FollowOffset = new Vector3(0f, 18f, -13f);
        follow.LookAt = target;
        follow.LookAtOffset = new Vector3(0f, 0f, 1.5f);
        follow.FieldOfView = 55f;

        new GameObject("Ground").AddComponent<MeshRenderer>()
            .Configure(PrimitiveType.Plane, new Vector3(60f, 1f, 60f), Color.FromHex("#F2D59B"));
        // Five shapes and six colours share no factor, so the pairs repeat only after 30 props,
        // and 60 props show each pair twice.
        var kinds = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Cone, PrimitiveType.Capsule };
        var colours = new[] { "#3FAE49", "#9C6B3F", "#8C8C8C", "#F4E7CF", "#E76F51", "#7FD0E8" };
        for (var i = 0; i < PropCount; i++)
        {
            var prop = new GameObject($"Prop {i}").AddComponent<MeshRenderer>();
            var size = 0.4f + random.NextSingle() * 0.8f;
            prop.Configure(kinds[i % kinds.Length], new Vector3(size), Color.FromHex(colours[i % colours.Length]));
            // Half the size as height rests a shape centred on its origin on the ground at y 0.
            // RandomGround spreads x over -6 to 6 and z over -7 to 11.
            prop.Transform.Position = RandomGround(random, size * 0.5f);
        }
        return target;
    }

    private static Image[] BuildBars(Random random)
    {
        var fills = new Image[BarCount];
        for (var i = 0; i < BarCount; i++)
        {
            var canvas = UIObjects.CreateWorldCanvas($"Bar {i}", 120f, 22f);
            // The height, 1.2 to 2.2, is drawn first because arguments are evaluated before the
            // call; x and z follow inside it.
            canvas.Transform.Position = RandomGround(random, 1.2f + random.NextSingle());
            var back = UIObjects.Create<Image>("Back", canvas.GetComponent<RectTransform>());
            Stretch(back.RectTransform);
            back.Color = Color.FromHex("#1F2A44").WithAlpha(0.8f);
            var fill = UIObjects.Create<Image>("Fill", canvas.GetComponent<RectTransform>());
            Stretch(fill.RectTransform);
            fill.Color = Color.FromHex("#3BD16F");
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            // Only a starting value: the first ten warm-up frames overwrite it on all the bars.
            // The draw still advances the generator, so removing it would move the later bars and
            // emitters.
            fill.FillAmount = random.NextSingle();
            fills[i] = fill;
        }
        return fills;
    }

    private static void BuildEmitters(Random random)
    {
        for (var i = 0; i < EmitterCount; i++)
        {
            var gameObject = new GameObject($"Emitter {i}");
            gameObject.Transform.Position = RandomGround(random, 0.2f);
            var emitter = gameObject.AddComponent<ParticleEmitter>();
            // A seed for each emitter makes them differ from one another yet behave the same in
            // each run.
            emitter.RandomSeed = i;
            emitter.Duration = 2f;
            // With a mean lifetime of 1.2 s, 25 particles a second keep about 30 alive per
            // emitter, or some 600 over all 20, before bursts.
            emitter.RateOverTime = 25f;
            emitter.Bursts.Add(new ParticleBurst(0f, 10));
            emitter.StartLifetime = new FloatRange(0.8f, 1.6f);
            emitter.StartSpeed = new FloatRange(1f, 2.5f);
            emitter.StartSize = new FloatRange(0.2f, 0.45f);
            emitter.ShapeRadius = 0.3f;
            emitter.GravityModifier = 0.2f;
            emitter.StartColor = i % 2 == 0 ? Color.FromHex("#FFD23F") : Color.White;
            // Particles fade to full transparency as they shrink to 0.3 of their size, so they do
            // not vanish abruptly at the end of their life.
            emitter.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
            emitter.SizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
        }
    }

    // Spread over the part of the ground the follow camera sees.
    private static Vector3 RandomGround(Random random, float height) =>
        new((random.NextSingle() - 0.5f) * 12f, height, (random.NextSingle() - 0.5f) * 18f + 2f);

    /// <summary>
    /// Anchors at the parent's two opposite corners and no extra size make the rectangle match its
    /// parent, here the 120 by 22 canvas. With the anchors spread, SizeDelta is a difference from
    /// the parent's size, so zero does not mean empty.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }
}
