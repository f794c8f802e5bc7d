/*
 * Drives one house interstitial through its whole life and judges the slowest engine step on the
 * way. Run queues a ready-made ad whose click address is the first hop of a local redirect server,
 * then shows, clicks and closes it by sending the controller the matching events. After each
 * action StepUntil steps the engine until the ad's own event sets a flag, adding each step's time
 * to one shared list. The SDK host must be running before the service is fetched or the entry is
 * built.
 */
using System.Diagnostics;
using Engine;
using Vantrel.CrossPromo;

namespace Vantrel.Bench;

/// <summary>
/// The main thread's longest frame while a house interstitial is shown, clicked through a five-hop redirect chain
/// at 200 ms a hop on loopback (ending at a store link), and closed, with the SDK and the simulated device running
/// headless and frames paced at 60 per second.
/// </summary>
internal static class HouseAdFrameBenchmark
{
    private const int Hops = 5;
    private const double FrameBarMilliseconds = 16.7;
    private const double FrameSeconds = 1.0 / 60;
    private static readonly TimeSpan HopDelay = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static bool Run()
    {
        // Declared before the host, so it is disposed after it and the redirect server outlives
        // the SDK that calls it.
        using var chain = new RedirectChainServer(Hops, HopDelay, $"https://{ClickTargetAndroid.StoreHost}/store/apps/details?id=com.example.reefrunner");
        using var host = new BenchSdkHost(windowed: false, "House ad bench");
        var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service did not start.");
        service.GetAdUnitController(AdUnit.Interstitial)!.SetWaterfallsData([ReadyEntry(chain.FirstHop)]);
        if (service.GetAd(AdUnit.Interstitial, "default") is not Interstitial ad)
            throw new InvalidOperationException("No house interstitial was handed out.");
        var (shown, clicked, hidden) = (false, false, false);
        // The handlers are attached before Show, so no event can come before its flag is watched.
        ad.Shown += () => shown = true;
        ad.Clicked += () => clicked = true;
        ad.Hidden += () => hidden = true;

        var frames = new List<double>();
        ad.Show();
        StepUntil(() => shown, frames, "shown");
        // Times the click from the event to the Clicked callback. Five hops of 200 ms make about
        // one second, well inside the 20 seconds of patience.
        var click = Stopwatch.StartNew();
        InterstitialController.HandleAdEvent(ad.Identifier, "click", "click");
        StepUntil(() => clicked, frames, "clicked");
        var clickMilliseconds = click.Elapsed.TotalMilliseconds;
        InterstitialController.HandleAdEvent(ad.Identifier, "hidden", "");
        StepUntil(() => hidden, frames, "closed");

        var longest = frames.Max();
        Console.WriteLine($"House interstitial (headless): longest frame {longest:F2} ms over {frames.Count} frames while shown, clicked through {chain.Served} redirect hops of {HopDelay.TotalMilliseconds:F0} ms (the click took {clickMilliseconds:F0} ms) and closed (must stay under {FrameBarMilliseconds} ms)");
        // The single & evaluates both checks, so a missed frame bar does not hide the hop result.
        // The hop count shows that the click really went through the full chain.
        return Bars.Under("House interstitial, longest frame while shown", longest, FrameBarMilliseconds)
            & Bars.Holds($"House interstitial, every one of the {Hops} redirect hops served (served {chain.Served})", chain.Served == Hops);
    }

    /// <summary>
    /// Builds an entry whose page and picture already lie on disk, with LocalUri pointing at them.
    /// It needs a started engine for the data path, and a repeated call overwrites the same two
    /// files.
    /// </summary>
    internal static WaterfallEntry ReadyEntry(string clickUrl)
    {
        var cache = Path.Combine(Application.PersistentDataPath, Assets.AssetsUtility.TemporaryDirectory);
        Directory.CreateDirectory(cache);
        var page = Path.Combine(cache, "reef.html");
        File.WriteAllText(page, """<html><head><title>Reef Runner</title><script type="application/json" id="house-ad">{"title": "Reef Runner", "color": "#1E6F8C"}</script></head><body></body></html>""");
        var picture = Path.Combine(cache, "reef.png");
        File.WriteAllBytes(picture, Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg=="));
        return new WaterfallEntry
        {
            internalId = "com.example.reefrunner",
            bundleId = "com.example.reefrunner",
            displayName = "Reef Runner",
            targetPlacement = "default",
            clickUrls = [clickUrl],
            contents = [new Content(new Asset { RemoteUri = "http://127.0.0.1:9/reef.html", LocalUri = page }, new Asset { RemoteUri = "http://127.0.0.1:9/reef.png", LocalUri = picture })],
        };
    }

    /// <summary>Steps paced frames, timing each, until the condition holds.</summary>
    private static void StepUntil(Func<bool> condition, List<double> frames, string what)
    {
        // The patience is counted afresh for each wait, and a condition that already holds adds no
        // frame to the list.
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > Patience)
                throw new InvalidOperationException($"The house interstitial was never {what}.");
            var frame = Stopwatch.StartNew();
            EngineLoop.Step((float)FrameSeconds);
            frames.Add(frame.Elapsed.TotalMilliseconds);
            // Sleeps off what is left of the frame, so that engine time keeps step with the real
            // time the redirects take. A 4 ms step leaves about 12.7 ms; one of 20 ms leaves a
            // negative rest and the next frame starts at once. The sleep is not part of the
            // recorded time.
            var rest = FrameSeconds - frame.Elapsed.TotalSeconds;
            if (rest > 0)
                Thread.Sleep(TimeSpan.FromSeconds(rest));
        }
    }
}
