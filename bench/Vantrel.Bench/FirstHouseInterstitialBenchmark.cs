using System.Diagnostics;
using Engine;
using Vantrel.CrossPromo;

namespace Vantrel.Bench;

/// <summary>
/// The main thread's time from a house interstitial's show call until it reports shown, for the run's first one and
/// for the ones after it, with the SDK and the simulated device running headless and frames paced at 60 per second.
/// </summary>
internal static class FirstHouseInterstitialBenchmark
{
    private const int LaterShows = 5;
    private const double FirstShowBarMilliseconds = 25;
    private const double FrameSeconds = 1.0 / 60;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static bool Run()
    {
        using var host = new BenchSdkHost(windowed: false, "First house interstitial bench");
        var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service did not start.");
        service.GetAdUnitController(AdUnit.Interstitial)!.SetWaterfallsData([HouseAdFrameBenchmark.ReadyEntry("http://127.0.0.1:9/click")]);
        // The game's first house ad comes long after start-up, when what the units and the device rehearse on a worker is done.
        var rehearsals = Stopwatch.StartNew();
        Task.WaitAll(Platform.Device.SimulatedDevice.Current!.WebViews.Rehearsed, FullscreenShowRehearsal.Start());
        var rehearsed = rehearsals.Elapsed.TotalMilliseconds;

        var first = Show(service);
        var later = new double[LaterShows];
        for (var i = 0; i < LaterShows; i++)
            later[i] = Show(service);
        Array.Sort(later);

        Console.WriteLine($"First house interstitial (headless): main thread {first:F2} ms from the show call to shown (must stay under {FirstShowBarMilliseconds} ms); later ones median {later[LaterShows / 2]:F2} ms; the workers' rehearsal ended {rehearsed:F0} ms after the SDK's start-up frames");
        return Bars.Under("First house interstitial, main-thread time from the show call to shown", first, FirstShowBarMilliseconds);
    }

    /// <summary>The main-thread time of the show call and of the frames until the ad reports shown; the ad is closed after.</summary>
    private static double Show(CrossPromoService service)
    {
        if (service.GetAd(AdUnit.Interstitial, "default") is not Interstitial ad)
            throw new InvalidOperationException("No house interstitial was handed out.");
        var (shown, hidden) = (false, false);
        ad.Shown += () => shown = true;
        ad.Hidden += () => hidden = true;

        var busy = Stopwatch.StartNew();
        ad.Show();
        var milliseconds = busy.Elapsed.TotalMilliseconds + StepUntil(() => shown, "shown");
        InterstitialController.HandleAdEvent(ad.Identifier, "hidden", "");
        StepUntil(() => hidden, "closed");
        return milliseconds;
    }

    /// <summary>Steps paced frames until the condition holds; the main-thread time the frames took.</summary>
    private static double StepUntil(Func<bool> condition, string what)
    {
        var waited = Stopwatch.StartNew();
        var busy = 0.0;
        while (!condition())
        {
            if (waited.Elapsed > Patience)
                throw new InvalidOperationException($"The house interstitial was never {what}.");
            var frame = Stopwatch.StartNew();
            EngineLoop.Step((float)FrameSeconds);
            busy += frame.Elapsed.TotalMilliseconds;
            var rest = FrameSeconds - frame.Elapsed.TotalSeconds;
            if (rest > 0)
                Thread.Sleep(TimeSpan.FromSeconds(rest));
        }

        return busy;
    }
}
