using System.Diagnostics;
using Engine;
using Engine.Desktop.Window;
using Engine.UIToolkit;
using Vantrel.TesterGUI;

namespace Vantrel.Bench;

/// <summary>
/// The tester overlay's cost on the main thread with the built-in configuration and the simulated device on a
/// 540×960 screen, headless and then in a window when a display exists: the frame that binds the overlay (the
/// first one creates the panels), and the frame time with the overlay open (its two panels expanded) beside closed.
/// </summary>
internal static class OverlayFrameBenchmark
{
    private const int Openings = 20;
    private const int Frames = 240;
    private const double BindBarMilliseconds = 50;
    private const double FrameBarMilliseconds = 16.7;

    public static bool Run()
    {
        var headless = Run(windowed: false);
        if (Display.WhyUnavailable() is { } reason)
        {
            Console.WriteLine($"Tester overlay: window figures skipped: {reason}");
            return headless;
        }

        return Run(windowed: true) && headless;
    }

    /// <summary>The first bind alone in a fresh process, for the published build's figure: prints its own time.</summary>
    public static bool RunFirstBindOnly()
    {
        using var host = new BenchSdkHost(windowed: false, "Overlay bench");
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Overlay first bind {OpenAndTimeBindingFrame(host.Service):F2} ms"));
        return host.Service.IsVisible;
    }

    private static bool Run(bool windowed)
    {
        var where = windowed ? "window 540x960" : "headless";
        using var host = new BenchSdkHost(windowed, "Overlay bench");
        var service = host.Service;

        var firstBind = OpenAndTimeBindingFrame(service);
        var closed = new double[Openings];
        var binds = new double[Openings];
        for (var i = 0; i < Openings; i++)
        {
            service.Hide();
            closed[i] = MedianFrame();
            binds[i] = OpenAndTimeBindingFrame(service);
        }

        foreach (var foldout in TesterGUIDocumentHandler.Instance.Doc!.rootVisualElement!.Query<Foldout>(className: UIStyles.toolbarFoldout))
            foldout.value = true;
        var open = MedianFrame();
        Array.Sort(binds);
        var bind = binds[Openings / 2];
        Array.Sort(closed);
        var closedFrame = closed[Openings / 2];
        Console.WriteLine($"Tester overlay ({where}): frame that binds it, first opening (panels created) {firstBind:F2} ms in this build, compiled as it runs, median of {Openings} later openings {bind:F2} ms (must stay under {BindBarMilliseconds:F0} ms)");
        Console.WriteLine($"Tester overlay ({where}): frame, median of {Frames} frames, open with both panels expanded {open:F3} ms beside closed {closedFrame:F3} ms (open must stay under {FrameBarMilliseconds} ms)");
        // The first bind's bar is held by the shipped build (see PublishedBuildBenchmark); here the code is still cold JIT.
        return Bars.Under($"Tester overlay ({where}), median frame of later binds", bind, BindBarMilliseconds)
            & Bars.Under($"Tester overlay ({where}), median frame open", open, FrameBarMilliseconds);
    }

    internal static double OpenAndTimeBindingFrame(TesterGUIService service)
    {
        service.Show();
        for (var frame = 0; frame < 10; frame++)
        {
            var time = TimeFrame();
            if (service.IsVisible)
                return time;
        }

        throw new InvalidOperationException("The overlay did not open.");
    }

    private static double MedianFrame()
    {
        var times = new double[Frames];
        for (var i = 0; i < Frames; i++)
            times[i] = TimeFrame();
        Array.Sort(times);
        return times[Frames / 2];
    }

    internal static double TimeFrame()
    {
        var stopwatch = Stopwatch.StartNew();
        EngineLoop.Step(1f / 60f);
        return stopwatch.Elapsed.TotalMilliseconds;
    }
}
