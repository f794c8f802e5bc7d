using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Storage;
using Platform.Android;
using Platform.Device;
using Resort.Game.World.Guests;
using Resort.Game.World.Pool;
using Resort.Game.World.Rooms;
using Resort.Game.World.Sunbeds;
using Resort.Game.World.Toilets;

namespace Game.Bench;

/// <summary>
/// Frame cost of the finished resort: the chain played, every plot built, the receptionist hired, and boats
/// bringing guests until the resort's limit of ten is reached, so the bungalows, toilets, pool and sunbeds are in
/// use while others queue and walk. A housekeeper outside the timed step cleans what the guests leave dirty, so
/// the facilities keep taking guests. The simulation is timed headless in fixed 60 Hz steps, the whole frame in
/// the default window unpaced. Run under xvfb-run.
/// </summary>
public static class FullResortBench
{
    private const int MeasuredFrames = 3600;
    private const double SimulationBudgetMs = 2.0;
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private const int GuestLimit = 10;
    private const int MaxSettleFrames = 60 * 180;

    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);
    private static readonly string[] Sites = ["Bungalow_1", "Bungalow_2", "Bungalow_3", "Dock", "ToiletBlock", "WaterPump", "Pool", "Bar", "Sunbed_1", "Sunbed_2", "Sunbed_3", "Sunbed_4"];
    private static readonly string[] Reveals = ["Bungalow_1", "Bungalow_2", "Bungalow_3", "Dock", "ToolStation", "ToiletBlock", "WaterPump", "Bar", "Sunbeds", "ReceptionistUnlock"];

    // Guests on screen for the windowed frame beside the raw Raylib reference: the boats' ten, then more sent in.
    private static readonly int[] ScaledGuests = [20, 40, 80];

    public static void Run(bool withWindow)
    {
        Report("full resort at the guest limit (headless)", SimulationBudgetMs, Measure(windowed: false));
        if (!withWindow) return;
        Report("full resort at the guest limit (window 540x960)", FrameBudgetMs, Measure(windowed: true));
        foreach (var guests in ScaledGuests) MeasureBesideReference(guests);
    }

    private static void MeasureBesideReference(int guests) => BenchGame.Run("Resort bench", windowed: true, PrepareSave, window =>
    {
        Settle();
        GuestFrameBench.Populate(guests - CustomerController.ActiveCount);
        for (var i = 0; i < 120; i++) Frame(window);
        RawReferenceFrame.Report($"full resort with {CustomerController.ActiveCount} guests (window 540x960)", window!, 600, () => Frame(window));
        return 0;
    });

    private static void Frame(Engine.Desktop.Rendering.RaylibBackend? window)
    {
        Housekeep();
        BenchGame.Step(window);
    }

    // Game time runs in fixed steps while the boats fill the resort, in the window too.
    private static void Settle()
    {
        for (var i = 0; i < MaxSettleFrames && CustomerController.ActiveCount < GuestLimit; i++)
        {
            Housekeep();
            EngineLoop.Step(BenchGame.HeadlessStep);
        }
    }

    private static (double[] Costs, string Busy) Measure(bool windowed) => BenchGame.Run("Resort bench", windowed, PrepareSave, window =>
    {
        Settle();
        var costs = new double[MeasuredFrames];
        var watch = new Stopwatch();
        var busiest = "";
        var mostBusy = -1;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            Housekeep();
            watch.Restart();
            BenchGame.Step(window);
            costs[i] = watch.Elapsed.TotalMilliseconds;
            var (busy, description) = Occupancy();
            if (busy <= mostBusy) continue;
            mostBusy = busy;
            busiest = description;
        }
        Array.Sort(costs);
        return (costs, busiest);
    });

    /// <summary>
    /// Every quest played, every plot revealed and built, the receptionist hired and the first boat already shown;
    /// the device answers the consent question itself, so no consent layer holds the game.
    /// </summary>
    private static void PrepareSave(string dataDirectory)
    {
        var profile = new DeviceProfile { PresetConsent = ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => true) };
        File.WriteAllText(Path.Combine(dataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(profile, ProfileFormat));
        BenchGame.CompleteQuestChain();
        foreach (var id in Reveals) Prefs.SetInt("ActiveState_Reveal_" + id, 1);
        foreach (var id in Sites) Prefs.SetInt(id + "_Completed", 1);
        Prefs.SetInt("Receptionist_1_Unlocked", 1);
        Prefs.SetInt("Toilet_1", 0);
        Prefs.SetInt("Toilet_2", 0);
        Prefs.SetInt("FirstBoatFocusDone", 1);
        Prefs.SetInt("SkipTimerTutorial_IsFinished", 1);
        Prefs.Save();
    }

    /// <summary>What the player would clean: dirty rooms and toilets are made ready again.</summary>
    private static void Housekeep()
    {
        foreach (var room in EngineObject.FindObjectsOfType<ResortBuilding>())
            if (room.NeedsCleaning) room.CleanRoom();
        foreach (var toilet in EngineObject.FindObjectsOfType<ToiletBuilding>())
            if (toilet.State == ToiletBuilding.ToiletState.Dirty) toilet.CleanToilet();
    }

    private static (int Busy, string Description) Occupancy()
    {
        var guests = EngineObject.FindObjectsOfType<CustomerController>();
        var rooms = EngineObject.FindObjectsOfType<ResortBuilding>().Count(r => r.CustomersInside.Count > 0);
        var toilets = EngineObject.FindObjectsOfType<ToiletBuilding>().Count(t => t.State == ToiletBuilding.ToiletState.InUse);
        var pools = EngineObject.FindObjectsOfType<PoolBuilding>().Count(p => p.State == PoolBuilding.PoolState.InUse);
        var sunbeds = EngineObject.FindObjectsOfType<SunbedBuilding>().Count(s => !s.IsAvailable);
        var queued = guests.Count(g => g.CurrentState == CustomerState.InQueue);
        return (rooms + toilets + pools + sunbeds, string.Create(CultureInfo.InvariantCulture,
            $"{guests.Length} guests, at the busiest frame {rooms} of 3 bungalows, {toilets} of 2 toilets, {pools} of 1 pool and {sunbeds} of 4 sunbeds in use, {queued} queueing"));
    }

    private static void Report(string label, double budgetMs, (double[] Costs, string Busy) run)
    {
        var (costs, busy) = run;
        var median = costs[costs.Length / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {busy}; {costs.Length} frames: median {median:F2} ms, 95th {costs[costs.Length * 95 / 100]:F2} ms, worst {costs[^1]:F2} ms; " +
            $"{(median < budgetMs ? "within" : "OVER")} the {budgetMs:F1} ms budget"));
    }
}
