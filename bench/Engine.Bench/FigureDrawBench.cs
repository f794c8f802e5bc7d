/*
 * Draws posed figures in a real window and reports the frame time with poses on, with poses off,
 * and the time of posing alone. Run gives up with a message when no display is available;
 * otherwise it opens the window, registers the render system and lets BuildScene place light,
 * camera, ground and figures. Measure then runs twice over the same rigs, and only the animator
 * flags differ between the two runs. Each call warms up again, so frames just after the switch are
 * not counted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.App;
using Engine.Desktop.Rendering;
using Engine.Desktop.Window;
using Engine.Rendering;
using TestSupport;

namespace Engine.Bench;

/// <summary>
/// Windowed frame cost at 540×960 of 40 posed figures (walking, carrying, gathering, lying, swimming) over the
/// island, beside the same figures standing still, and the share the poses take. Needs a display: run under xvfb-run.
/// </summary>
public static class FigureDrawBench
{
    private const int FigureCount = 40;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;

    private static readonly string[] Poses = ["IsWalking", "IsServing", "IsGathering", "isSleeping", "isSwimming"];

    public static void Run()
    {
        if (Display.WhyUnavailable() is { } reason)
        {
            Console.WriteLine($"figure draw: skipped. {reason}");
            return;
        }

        using var host = new HeadlessHost();
        // With vertical sync off, a frame does not wait for the display's refresh, so the times
        // show the work done.
        using var window = RaylibBackend.Open(new WindowOptions { Title = "Figure draw bench", TargetFrameRate = 0, VSync = false });
        try
        {
            EngineLoop.AddSystem(new RenderSystem(window));
            var rigs = BuildScene();
            var animated = Measure(rigs, animated: true);
            var still = Measure(rigs, animated: false);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"figure draw: {Screen.Width}x{Screen.Height}, {FigureCount} figures of 6 parts, {MeasuredFrames} frames: " +
                $"animated median {animated.Median:F2} ms (95th {animated.P95:F2} ms), standing median {still.Median:F2} ms; " +
                $"posing takes {animated.PoseMedian * 1000:F1} us a frame"));
        }
        finally
        {
            // Runs before the window is disposed, because the using declaration lies outside the
            // try; the render system holds that window.
            EngineLoop.Reset();
        }
    }

    private static (double Median, double P95, double PoseMedian) Measure(PoseRig[] rigs, bool animated)
    {
        // Figure i takes pose i % 5, so each of the five flags is set on 8 of the 40 figures. The
        // second run clears the same flags that the first one set.
        for (var i = 0; i < rigs.Length; i++)
            rigs[i].Animator!.SetBool(Poses[i % Poses.Length], animated);
        for (var i = 0; i < WarmupFrames; i++) EngineLoop.Step(1f / 60f);
        var costs = new double[MeasuredFrames];
        var poses = new double[MeasuredFrames];
        var watch = new Stopwatch();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            EngineLoop.Step(1f / 60f);
            costs[i] = watch.Elapsed.TotalMilliseconds;
            // The poses are applied and restored once more outside the step, so this time is a
            // separate sample and no part of costs[i]. The restore undoes the apply, so the extra
            // pass leaves no pose behind for the next frame.
            watch.Restart();
            PoseRig.ApplyAll();
            PoseRig.RestoreAll();
            poses[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(costs);
        Array.Sort(poses);
        // With 600 sorted samples these are indexes 300 and 570.
        return (costs[MeasuredFrames / 2], costs[MeasuredFrames * 95 / 100], poses[MeasuredFrames / 2]);
    }

    private static PoseRig[] BuildScene()
    {
        var light = new GameObject("Sun").AddComponent<DirectionalLight>();
        light.Direction = new Vector3(-0.4f, -1f, 0.35f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0, 14, -10);
        camera.Transform.LookAt(new Vector3(0, 0, 4));
        new GameObject("Sand").AddComponent<MeshRenderer>().Configure(PrimitiveType.Cylinder, new Vector3(40, 0.8f, 40), Color.FromHex("#F2D59B"))
            .Transform.Position = new Vector3(0, -0.4f, 4);
        // IsServing is mapped twice, to walking and to carrying, so one flag drives both poses.
        var map = new PoseMap()
            .Map("IsWalking", Pose.Walk).Map("IsServing", Pose.Walk).Map("IsServing", Pose.Carry)
            .Map("IsGathering", Pose.Gather).Map("isSleeping", Pose.Lie).Map("isSwimming", Pose.Swim);
        var rigs = new PoseRig[FigureCount];
        for (var i = 0; i < FigureCount; i++)
        {
            rigs[i] = Figure.Create($"Figure {i}", map, new Color(0.2f + i % 5 * 0.15f, 0.3f, 0.8f), Color.FromHex("#F0C8A0"));
            // Eight figures to a row, 2.5 apart, with rows 3 apart: figure 39 has column 7 and row
            // 4, which gives x 8.5 and z 10. The parent is moved, not the rig's own transform.
            rigs[i].Transform.Parent!.Position = new Vector3(-9 + i % 8 * 2.5f, 0, -2 + i / 8 * 3f);
        }
        return rigs;
    }
}
