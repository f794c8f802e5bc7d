using System.Diagnostics;
using Engine;
using Engine.App;
using Vantrel.TesterGUI;
using Debug = Engine.Logging.Debug;

namespace Vantrel.Bench;

/// <summary>
/// The frame-time graph's main-thread cost with the default settings (240 samples, 40 rows): one sample a frame,
/// and one redraw of the texture with its statistics, which runs at most ten times a second while the graph shows.
/// </summary>
internal static class FpsGraphBenchmark
{
    private const int Samples = 1_000_000;
    private const int Redraws = 2000;
    private const double RedrawBarMilliseconds = 1;

    public static bool Run()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "vantrel-fps-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            EngineLoop.Start(new EngineOptions { DataDirectory = dataDirectory, IsBatchMode = true, Clock = new SteppedClock(), WriteLogFile = false });
            Debug.TerminalOutput = false;
            Screen.SetSize(540, 960);
            // Every call redraws: the interval only spaces out the real redraws.
            var settings = new FPSCounterSettings { textureRefreshInterval = 0 };
            var buffer = new FrameTimeBuffer(settings.sampleCount);
            var graph = new FpsGraphDisplayer(settings, buffer);

            var stopwatch = Stopwatch.StartNew();
            for (var i = 0; i < Samples; i++)
                buffer.Add(0.010f + (i % 97) * 0.001f);
            var sampleNanoseconds = stopwatch.Elapsed.TotalMilliseconds * 1e6 / Samples;
            buffer.Add(FrameTimeBuffer.Marker);

            for (var i = 0; i < Redraws / 10; i++)
                graph.RedrawTexture();
            var times = new double[Redraws];
            for (var i = 0; i < Redraws; i++)
            {
                buffer.Add(0.016f + (i % 13) * 0.002f);
                stopwatch.Restart();
                graph.RedrawTexture();
                times[i] = stopwatch.Elapsed.TotalMilliseconds;
            }

            Array.Sort(times);
            var median = times[Redraws / 2];
            Console.WriteLine($"FPS graph: sampling {sampleNanoseconds:F1} ns a frame; redraw (texture and statistics) median {median * 1000:F1} us, slowest {times[^1] * 1000:F1} us of {Redraws} (median must stay under {RedrawBarMilliseconds:F0} ms)");
            return Bars.Under("FPS graph, median redraw", median, RedrawBarMilliseconds);
        }
        finally
        {
            EngineLoop.Reset();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }
}
