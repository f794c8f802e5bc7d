using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop.Rendering;
using Engine.Storage;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Guests;
using Resort.Game.World.Reception;
using Resort.Game.World.Rooms;

namespace Game.Bench;

/// <summary>
/// Frame cost with guests in the resort: none, 10 and 100, a third of them walking the island, a third queueing
/// at the reception (its queue lengthened to hold them) and a third asleep in the three bungalows. The simulation
/// is timed headless in fixed 60 Hz steps, and the 10-guest resort also in the default window; the cost per guest is the
/// slope of a line fitted to the median frames of several guest counts. Run under xvfb-run.
/// </summary>
public static class GuestFrameBench
{
    private const int SettleFrames = 300;
    private const int MeasuredFrames = 600;
    private const double SimulationBudgetMs = 2.0;
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private static readonly Vector3 WalkWest = new(-16, 0, -6);
    private static readonly Vector3 WalkEast = new(16, 0, -6);

    // Guest counts of the fit for the cost per guest: a slope over several counts, not a difference of two runs.
    // Swept up and then down, so that a machine slowing or speeding up during the sweep tilts neither end.
    private static readonly int[] FittedCounts = [0, 10, 25, 50, 75, 100];

    public static void Run(bool withWindow)
    {
        var sweep = FittedCounts.Concat(FittedCounts.Reverse()).ToArray();
        var medians = new double[sweep.Length];
        for (var i = 0; i < sweep.Length; i++)
        {
            var costs = Measure(sweep[i], windowed: false);
            medians[i] = Median(costs);
            if (i < FittedCounts.Length && sweep[i] is 0 or 10 or 100)
                Report(sweep[i] == 0 ? "resort without guests (headless)" : $"resort with {sweep[i]} guests (headless)", SimulationBudgetMs, costs);
        }
        var fit = LinearFit.Of(sweep.Select(n => (double)n).ToArray(), medians);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cost per guest: {fit.Slope * 1000:F2} µs ± {fit.SlopeError * 1000:F2} µs (least-squares slope of the median frame over {string.Join(", ", FittedCounts)} guests, swept up and down; " +
            $"{fit.Intercept:F3} ms without guests, R² {fit.RSquared:F3})"));
        if (withWindow) Report("resort with 10 guests (window 540x960)", FrameBudgetMs, Measure(10, windowed: true));
    }

    private static double[] Measure(int guests, bool windowed) => BenchGame.Run("Guest bench", windowed, _ => PrepareSave(), window =>
    {
        for (var i = 0; i < SettleFrames; i++) BenchGame.Step(window);
        var walkers = Populate(guests);
        for (var i = 0; i < SettleFrames; i++) Frame(window, walkers);
        var costs = new double[MeasuredFrames];
        var watch = new Stopwatch();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            Frame(window, walkers);
            costs[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(costs);
        return costs;
    });

    /// <summary>Every quest played, the three bungalows built and their plot cleared; no dock, so no boat adds guests.</summary>
    private static void PrepareSave()
    {
        BenchGame.CompleteQuestChain();
        foreach (var id in (string[])["Bungalow_1", "Bungalow_2", "Bungalow_3"])
        {
            Prefs.SetInt("ActiveState_Reveal_" + id, 1);
            Prefs.SetInt(id + "_Completed", 1);
        }
    }

    /// <summary>Sends in that many guests: a third walking the beach, a third queueing at the reception, a third in the rooms.</summary>
    internal static List<CustomerController> Populate(int guests)
    {
        var pools = ServiceLocator.GetService<PoolService>()!;
        var station = EngineObject.FindObjectOfType<CheckInStation>()!;
        var rooms = ServiceLocator.GetService<BuildingManager>()!.GetAllBuildings();
        foreach (var room in rooms)
        {
            room.MaxCapacity = guests;
            room._settings.Duration = float.MaxValue;
        }
        for (var slot = station._queuePoints.Count; slot < guests; slot++)
        {
            var point = new GameObject("BenchQueuePoint");
            point.Transform.Position = new Vector3(slot % 2 == 0 ? 0.6f : -0.6f, 0, 12.4f - 0.6f * slot);
            station._queuePoints.Add(point.Transform);
        }
        var walkers = new List<CustomerController>();
        for (var i = 0; i < guests; i++)
        {
            var key = i % 2 == 0 ? PoolKey.CustomerMale : PoolKey.CustomerFemale;
            var start = new Vector3(-12 + i % 24, 0, -10 + i / 24 * 1.5f);
            var guest = pools.Spawn(key, start, Quaternion.Identity)!.GetComponent<CustomerController>()!;
            guest.Setup(start, key);
            switch (i % 3)
            {
                case 0:
                    walkers.Add(guest);
                    break;
                case 1:
                    station.AddToQueue(guest);
                    break;
                default:
                    rooms[i % rooms.Count].StartActivity(guest);
                    break;
            }
        }
        return walkers;
    }

    /// <summary>One frame with the walkers sent back and forth along the beach.</summary>
    private static void Frame(RaylibBackend? window, List<CustomerController> walkers)
    {
        foreach (var walker in walkers)
            if (walker.Agent is { HasPath: false } agent) walker.MoveToTarget(Vector3.Distance(agent.Transform.Position, WalkWest) < 2f ? WalkEast : WalkWest);
        BenchGame.Step(window);
    }

    private static double Median(double[] costs) => costs[costs.Length / 2];

    private static void Report(string label, double budgetMs, double[] costs) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {costs.Length} frames: median {Median(costs):F2} ms, 95th {costs[costs.Length * 95 / 100]:F2} ms, worst {costs[^1]:F2} ms; " +
            $"{(Median(costs) < budgetMs ? "within" : "OVER")} the {budgetMs:F1} ms budget"));
}
