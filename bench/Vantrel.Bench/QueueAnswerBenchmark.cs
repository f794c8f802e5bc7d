/*
 * Times the main-thread work that one answer causes, and keeps the cost of reading its text out of
 * that figure. Run starts the engine with a throwaway data directory, builds the answer text once,
 * then sends it round after round through Read and HandOver into the same source and controllers,
 * first untimed and then timed. Only the hand-over median is held against the bar; the read time
 * is printed for comparison. The engine loop is process-wide state that HandOver steps by hand, so
 * Run starts it before the rounds and resets it however they end.
 */
using System.Diagnostics;
using Engine;
using Engine.App;
using Vantrel.CrossPromo;
using Vantrel.CrossPromo.WaterfallSource;
using Vantrel.Serialization;
using Debug = Engine.Logging.Debug;

namespace Vantrel.Bench;

/// <summary>
/// Processing one queue answer of 100 items (20 per unit, with their creatives, store targets and tracking): the
/// main-thread time of converting every item and handing the entries to the controllers, and beside it the time of
/// reading the text, which runs on a worker thread.
/// </summary>
internal static class QueueAnswerBenchmark
{
    private const int ItemsPerUnit = 20;
    /// <summary>
    /// Odd, so that index Rounds / 2 is the true middle of the sorted times: 101 / 2 is 50, with 50
    /// values on either side.
    /// </summary>
    private const int Rounds = 101;
    private const int WarmUpRounds = 30;
    private const double BarMilliseconds = 4;

    /// <summary>
    /// Each format becomes one asset of every item in its unit, so an interstitial item carries
    /// four assets and an embedded one a single asset. With 20 items per unit that makes 100 items
    /// and 20 × (2 + 1 + 4 + 2 + 2) = 220 assets.
    /// </summary>
    private static readonly (string Unit, string[] Formats)[] Units =
    [
        ("banner", ["hdBannerFormat", "sdBannerFormat"]),
        ("embedded", ["hdEmbeddedFormat"]),
        ("interstitial", ["htmlInterstitialFormat", "videoInterstitialFormat", "htmlInterstitialFormatLandscape", "videoInterstitialFormatLandscape"]),
        ("rewarded", ["htmlRewardedFormat", "videoRewardedFormat"]),
        ("interactiveIcons", ["gifInteractiveIconFormat", "bigInteractiveIconsFormat"]),
    ];

    public static bool Run()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "vantrel-bench-" + Guid.NewGuid().ToString("N"));
        EngineLoop.Start(new EngineOptions { DataDirectory = dataDirectory, IsBatchMode = true, Clock = new SteppedClock(), WriteLogFile = false });
        Debug.TerminalOutput = false;
        try
        {
            Screen.SetSize(540, 960);
            var node = new CrossPromoWaterfallSourceConfigNode { useProductionServer = false, customServerUrl = "http://127.0.0.1:9", bannerHtmlContainer = "http://127.0.0.1:9/templates/banner-container.html" };
            var source = new CrossPromoWaterfallSource(new WaterfallSourceServices(() => node, () => "com.islandresort.game", () => new UnresolvedAdvertisingConsent(), () => Task.FromResult("")));
            var controllers = Enum.GetValues<AdUnit>().ToDictionary(unit => unit, _ => new CountingAdUnitController());
            // The dictionary holds a counting controller for each defined AdUnit value, so this
            // lookup finds one whichever of them the source asks for.
            source.Initialize(unit => controllers[unit]);
            var answer = Answer();

            for (var i = 0; i < WarmUpRounds; i++)
                HandOver(source, Read(answer));
            var times = new double[Rounds];
            var reads = new double[Rounds];
            for (var i = 0; i < Rounds; i++)
            {
                // One stopwatch serves both figures: the read time is stored before the restart,
                // so the hand-over starts again from zero and contains none of it.
                var stopwatch = Stopwatch.StartNew();
                var read = Read(answer);
                reads[i] = stopwatch.Elapsed.TotalMilliseconds;
                stopwatch.Restart();
                HandOver(source, read);
                times[i] = stopwatch.Elapsed.TotalMilliseconds;
            }

            source.Deinitialize();
            Array.Sort(times);
            Array.Sort(reads);
            // The controllers also took part in the warm-up, so the sum is divided by all 30 + 101
            // = 131 rounds to give the entries of a single answer.
            var entries = controllers.Values.Sum(controller => controller.Entries) / (WarmUpRounds + Rounds);
            var median = times[Rounds / 2];
            Console.WriteLine($"Cross-promotion answer of {Units.Length * ItemsPerUnit} items ({answer.Length:N0} characters, {entries} entries handed over), median of {Rounds} rounds: main thread {median:F3} ms, slowest {times[^1]:F3} ms (median must stay under {BarMilliseconds} ms); reading on the worker {reads[Rounds / 2]:F3} ms");
            return Bars.Under("Cross-promotion answer, median main-thread time", median, BarMilliseconds);
        }
        finally
        {
            // The engine was given this directory as its data directory, so it is reset before the
            // directory is deleted. The finally makes both happen when a round throws too.
            EngineLoop.Reset();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    // An answer this small fits in one frame's share; a slower round goes on in the next frames, stepped here.
    private static void HandOver(CrossPromoWaterfallSource source, CrossPromoWaterfallResponse? read)
    {
        // A hand-over that is complete on return skips the loop. Otherwise each step advances the
        // engine by a sixtieth of a second until the task ends, and those steps count towards the
        // round's time. GetResult therefore never waits here; it is called to rethrow a failure as
        // its own exception, which would otherwise pass unnoticed and leave a meaningless time.
        var handOver = source.ProcessAnswerAsync("default", read);
        while (!handOver.IsCompleted)
            EngineLoop.Step(1f / 60f);
        handOver.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Blocks the caller until the text is read, so the stopwatch in Run covers the whole read and
    /// not just its start.
    /// </summary>
    private static CrossPromoWaterfallResponse? Read(string answer) => CrossPromoWaterfallSource.ReadAnswerAsync(answer).GetAwaiter().GetResult();

    private static string Answer() => Answer(ItemsPerUnit);

    /// <summary>An answer with <paramref name="itemsPerUnit"/> items for each unit.</summary>
    internal static string Answer(int itemsPerUnit)
    {
        // The product id is the same one that Run's services report to the source as the running
        // game; change the two together.
        var answer = new CrossPromoWaterfallResponse { productId = "com.islandresort.game", waterfallId = "bench" };
        foreach (var (unit, formats) in Units)
        {
            var queue = new CrossPromoQueue { adUnit = unit, selectorData = new SelectorData { adUnit = unit } };
            for (var i = 0; i < itemsPerUnit; i++)
                queue.queue.Add(Item(unit, i, formats));
            answer.queues.Add(queue);
        }

        // Returned as text, so that each round parses it afresh and gets objects of its own.
        return Json.SerializeToString(answer);
    }

    private static QueueItem Item(string unit, int index, string[] formats)
    {
        // Unit and index together keep bundles distinct across the answer: "interactiveIcons" with
        // index 3 gives "com.example.interactiveicons3". The creative ids use the index alone, so
        // "creative-3" occurs once in each unit.
        var bundle = $"com.example.{unit.ToLowerInvariant()}{index}";
        // The doubled braces in the tracking addresses are escapes of the interpolated string: the
        // text holds {CAMPAIGN_ID} and {REGION} literally, as placeholders.
        return new QueueItem
        {
            productName = $"Game {unit} {index}",
            productId = bundle,
            creativeId = $"creative-{index}",
            creativeName = $"Creative {index}",
            assets = [.. formats.Select(format => new QueueAsset { url = $"http://127.0.0.1:9/{bundle}/{format}.png", adUnitFormat = format, assetId = $"{bundle}-{format}", originalName = format + ".png", size = "2048" })],
            clickTargets = new CrossPromoClickTarget
            {
                googlePlay = new CrossPromoAndroidTarget { bundleId = bundle, url = $"http://127.0.0.1:9/store/{bundle}", utmSource = "bench" },
                web = new CrossPromoWebTarget { url = $"http://web.example/{bundle}" },
            },
            analytics = new CrossPromoAnalytics
            {
                onClick = [new() { uri = $"http://127.0.0.1:9/click/{bundle}?c={{CAMPAIGN_ID}}" }, new() { uri = $"http://127.0.0.1:9/open/{bundle}", openInForeground = true }],
                onImpression = [new() { uri = $"http://127.0.0.1:9/impression/{bundle}?r={{REGION}}" }],
            },
        };
    }
}
