using System.Diagnostics;
using Engine;
using Vantrel.CrossPromo;
using Vantrel.CrossPromo.WaterfallSource;

namespace Vantrel.Bench;

/// <summary>
/// A refresh's queue answer of 400 ads per unit (2,000 items, about 3 MB) handed to the running SDK's controllers: the
/// main thread's share of each frame from the read answer to the last controller filled, with frames paced at 60
/// per second, beside the managed heap it leaves behind.
/// </summary>
internal static class LargeQueueAnswerBenchmark
{
    private const int ItemsPerUnit = 400;
    private const double FrameBarMilliseconds = 4;
    private const double FrameSeconds = 1.0 / 60;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static bool Run()
    {
        using var host = new BenchSdkHost(windowed: false, "Large queue answer bench");
        var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service did not start.");
        var node = new CrossPromoWaterfallSourceConfigNode { useProductionServer = false, customServerUrl = "http://127.0.0.1:9", bannerHtmlContainer = "http://127.0.0.1:9/templates/banner-container.html" };
        var source = new CrossPromoWaterfallSource(new WaterfallSourceServices(() => node, () => "com.islandresort.game", () => new UnresolvedAdvertisingConsent(), () => Task.FromResult("")));
        source.Initialize(service.GetAdUnitController);
        // A later refresh: the start-up's answer and an earlier refresh, as large, came before it.
        var answer = QueueAnswerBenchmark.Answer(ItemsPerUnit);
        HandOver(source, answer, []);
        HandOver(source, answer, []);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        var frames = new List<(double Milliseconds, double CollectorMilliseconds)>();
        var total = Stopwatch.StartNew();
        HandOver(source, answer, frames);
        var seconds = total.Elapsed.TotalSeconds;
        var entries = Enum.GetValues<AdUnit>().Select(service.GetAdUnitController).OfType<AdUnitControllerBase>().Sum(controller => controller.queues.TryGetValue("default", out var queue) ? queue.Size : 0);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var heapAfter = GC.GetTotalMemory(forceFullCollection: true);
        source.Deinitialize();

        var longest = frames.Max(frame => frame.Milliseconds);
        var longestWork = frames.Max(frame => frame.Milliseconds - frame.CollectorMilliseconds);
        Console.WriteLine($"Cross-promotion answer of {ItemsPerUnit * 5:N0} items ({answer.Length:N0} characters, {entries:N0} ads queued) handed over in {frames.Count} frames ({seconds:F2} s): longest frame {longest:F2} ms, of it {longest - longestWork:F2} ms collector pause; longest share without the collector {longestWork:F2} ms (must stay under {FrameBarMilliseconds} ms), all frames {frames.Sum(frame => frame.Milliseconds):F1} ms; managed heap {heapBefore / 1048576.0:F1} -> {heapAfter / 1048576.0:F1} MB");
        return Bars.Under("Large cross-promotion answer, longest frame share without the collector", longestWork, FrameBarMilliseconds)
            & Bars.Holds($"Large cross-promotion answer, every one of the {ItemsPerUnit * 5} ads queued (queued {entries})", entries == ItemsPerUnit * 5);
    }

    /// <summary>
    /// Reads the answer on a worker, then steps paced frames, timing the main thread's share of each, until it is
    /// handed over. The collector's pauses within each frame are kept beside it: they stop every thread, and the
    /// first collection after a large answer was read promotes all of it, wherever the allocation that set it off runs.
    /// </summary>
    private static void HandOver(CrossPromoWaterfallSource source, string answer, List<(double Milliseconds, double CollectorMilliseconds)> frames)
    {
        var read = CrossPromoWaterfallSource.ReadAnswerAsync(answer).GetAwaiter().GetResult();
        var waited = Stopwatch.StartNew();
        var pauses = GC.GetTotalPauseDuration();
        var first = Stopwatch.StartNew();
        var handOver = source.ProcessAnswerAsync("default", read);
        frames.Add((first.Elapsed.TotalMilliseconds, (GC.GetTotalPauseDuration() - pauses).TotalMilliseconds));
        while (!handOver.IsCompleted)
        {
            if (waited.Elapsed > Patience)
                throw new InvalidOperationException("The answer was never handed over.");
            pauses = GC.GetTotalPauseDuration();
            var frame = Stopwatch.StartNew();
            EngineLoop.Step((float)FrameSeconds);
            frames.Add((frame.Elapsed.TotalMilliseconds, (GC.GetTotalPauseDuration() - pauses).TotalMilliseconds));
            var rest = FrameSeconds - frame.Elapsed.TotalSeconds;
            if (rest > 0)
                Thread.Sleep(TimeSpan.FromSeconds(rest));
        }

        handOver.GetAwaiter().GetResult();
    }
}
