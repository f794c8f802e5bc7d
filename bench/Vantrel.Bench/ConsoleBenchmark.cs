/*
 * Measures what logging costs while the tester overlay is open. The public Run does a headless
 * pass and, where a display exists, a windowed one, and passes only if each pass it ran does. A
 * pass opens the overlay, fills the console, times single lines through two routes, then times
 * whole frames under a steady stream of lines. The order matters: the per-line figures and the
 * busy frames are meant to meet a console that already holds its lines.
 */
using System.Diagnostics;
using Engine.Desktop.Window;
using Vantrel.TesterGUI;
using Debug = Engine.Logging.Debug;
using LogType = Engine.Logging.LogType;

namespace Vantrel.Bench;

/// <summary>
/// The console's cost on the main thread with the overlay open and the live buffer full, headless and then in a
/// window when a display exists: one logged line (the engine's log call with every listener, and the console's
/// capture alone), and the frame time while 100 lines arrive each frame.
/// </summary>
internal static class ConsoleBenchmark
{
    private const int Lines = 20_000;
    private const int LinesPerFrame = 100;
    private const int Frames = 240;
    private const double FrameBarMilliseconds = 16.7;

    public static bool Run()
    {
        var headless = Run(windowed: false);
        if (Display.WhyUnavailable() is { } reason)
        {
            Console.WriteLine($"Console: window figures skipped: {reason}");
            return headless;
        }

        // The windowed pass stands left of && so that it still runs and prints its figures when
        // the headless one failed.
        return Run(windowed: true) && headless;
    }

    private static bool Run(bool windowed)
    {
        var where = windowed ? "window 540x960" : "headless";
        using var host = new BenchSdkHost(windowed, "Console bench");
        OverlayFrameBenchmark.OpenAndTimeBindingFrame(host.Service);
        var console = host.Service.console ?? throw new InvalidOperationException("The tester GUI service has no console.");
        var full = host.Service.ConfigNode.console.bufferLength + host.Service.ConfigNode.console.bufferRemoveChunk;
        // Stops one line short of the two lengths added: with 1000 and 100, at 1099 kept lines.
        // The second condition ends the loop after 2200 attempts if the count never gets there.
        for (var i = 0; console.allMessages.Count < full - 1 && i < 2 * full; i++)
            Debug.Log("[Bench] filling the console, line " + i);
        // This frame's time is dropped, so work the fill left for the next frame stays out of the
        // figures below.
        OverlayFrameBenchmark.TimeFrame();

        var logged = MicrosecondsPerLine(i => Debug.Log("[Bench] a logged line"));
        var captured = MicrosecondsPerLine(i => console.HandleLog("[Bench] a captured line", "", LogType.Log));
        var times = new double[Frames];
        for (var frame = 0; frame < Frames; frame++)
        {
            // The clock covers the 100 log calls as well as the engine step, since both fall on
            // the main thread within one frame.
            var stopwatch = Stopwatch.StartNew();
            for (var line = 0; line < LinesPerFrame; line++)
                Debug.Log("[Bench] a line of a busy frame");
            OverlayFrameBenchmark.TimeFrame();
            times[frame] = stopwatch.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times);
        var median = times[Frames / 2];
        Console.WriteLine($"Console ({where}): one line with the overlay open and {console.allMessages.Count} lines kept: logged {logged:F2} µs, of which the console's capture {captured:F2} µs (mean of {Lines})");
        Console.WriteLine($"Console ({where}): frame with {LinesPerFrame} lines arriving, median of {Frames} frames {median:F3} ms, slowest {times[^1]:F3} ms (median must stay under {FrameBarMilliseconds} ms)");
        return Bars.Under($"Console ({where}), median frame with {LinesPerFrame} lines arriving", median, FrameBarMilliseconds);
    }

    /// <summary>
    /// Mean cost of one call: a tenth of the lines, 2,000, run untimed first as warm-up, then
    /// 20,000 are timed together. A total of 50 ms gives 50 * 1000 / 20,000 = 2.5 µs.
    /// </summary>
    private static double MicrosecondsPerLine(Action<int> logLine)
    {
        for (var i = 0; i < Lines / 10; i++)
            logLine(i);
        var stopwatch = Stopwatch.StartNew();
        for (var i = 0; i < Lines; i++)
            logLine(i);
        return stopwatch.Elapsed.TotalMilliseconds * 1000 / Lines;
    }
}
