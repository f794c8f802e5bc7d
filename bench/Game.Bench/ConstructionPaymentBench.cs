using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Platform.Android;
using Platform.Device;
using Resort.App.Startup;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Construction;

namespace Game.Bench;

/// <summary>
/// What paying into a construction site costs on the main thread, headless in fixed 60 Hz steps: the frame while
/// the player pays at the game's 35 units a second (each unit flies in, the label and the card follow, and what
/// the site owes is committed together with the player's money), against the same frames without paying; and the
/// cost of one paid unit with its saves, from frames that pay 200 units each.
/// </summary>
public static class ConstructionPaymentBench
{
    private const int SettleFrames = 300;
    private const int MeasuredFrames = 600;
    private const int BurstFrames = 60;
    private const int UnitsPerBurstFrame = 200;
    private const float Step = 1f / 60f;
    private const double SimulationBudgetMs = 2.0;
    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    public static void Run()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("payment-bench-").FullName;
        // The consent platform answers at once instead of showing its dialog, which would stop game time.
        var profile = new DeviceProfile { PresetConsent = ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => true) };
        File.WriteAllText(Path.Combine(dataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(profile, ProfileFormat));
        EngineLoop.Start(ResortProgram.EngineOptions(dataDirectory, headless: true));
        try
        {
            SkipQuestChain();
            ResortProgram.BootGame(null);
            for (var i = 0; i < SettleFrames; i++) EngineLoop.Step(Step);
            var site = PlaceSite();
            for (var i = 0; i < 10; i++) EngineLoop.Step(Step);

            var idle = Measure(MeasuredFrames);
            site.SetPlayerInside(true);
            var owedBefore = site.RemainingMoney;
            var paying = Measure(MeasuredFrames);
            var paidAtRate = owedBefore - site.RemainingMoney;
            Report("frame while paying at 35 units/s (headless)", paying, idle, paidAtRate);

            site._resourcesPerSecond = UnitsPerBurstFrame / Step;
            owedBefore = site.RemainingMoney;
            var burst = Measure(BurstFrames);
            var paid = owedBefore - site.RemainingMoney;
            var perUnitUs = (Mean(burst.Costs) - Mean(idle.Costs)) * BurstFrames / paid * 1000.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"one paid unit with its saves (headless): {paid} units over {BurstFrames} frames, {perUnitUs:F1} us of main-thread time each, " +
                $"{(burst.Allocated - idle.Allocated * BurstFrames / (double)MeasuredFrames) / paid:F0} bytes allocated each"));
        }
        finally
        {
            Platform.Device.SimulatedDevice.Current?.Dispose();
            EngineLoop.Reset();
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    /// <summary>Marks every quest done, so no tutorial stops game time and no camera focus holds the player.</summary>
    private static void SkipQuestChain()
    {
        using var stream = typeof(ConstructionSite).Assembly.GetManifestResourceStream("Resort.Game.Data.quests.json")!;
        using var document = JsonDocument.Parse(stream);
        using var quests = document.RootElement.GetProperty("quests").EnumerateArray();
        foreach (var quest in quests)
            SaveService.Set("IsQuestCompleted_" + quest.GetProperty("ID").GetString(), true);
    }

    /// <summary>A plot beside the player that owes far more money than is paid here, with its ground label; the player can afford all of it.</summary>
    private static ConstructionSite PlaceSite()
    {
        var player = ServiceLocator.GetService<Player>()!;
        var root = new GameObject("BenchSite");
        root.Transform.Position = player.Transform.Position + new Vector3(0, 0, 1.5f);
        var site = root.AddComponent<ConstructionSite>();
        site._buildingID = "BenchSite";
        site._recipeData = new BuildingRecipeData { Name = "Recipe_Bench", buildingName = "Bench", Costs = [new BuildingCost(PoolKey.Money, 1_000_000)] };
        site._collectPoint = root.Transform;
        site._textRoot = root.Transform;
        site._groundUI = ConstructionTemplates.BuildGroundLabel(root.Transform, new Vector3(0, 0.02f, -1.8f), ConstructionTemplates.CreateCostRow());
        ServiceLocator.GetService<CurrencyService>()!.SetCurrency(CurrencyType.Money, 1_000_000, false);
        return site;
    }

    private static (double[] Costs, long Allocated) Measure(int frames)
    {
        var costs = new double[frames];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            EngineLoop.Step(Step);
            costs[i] = watch.Elapsed.TotalMilliseconds;
        }
        return (costs, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    private static double Mean(double[] costs) => costs.Average();

    private static void Report(string label, (double[] Costs, long Allocated) paying, (double[] Costs, long Allocated) idle, int paid)
    {
        var sorted = paying.Costs.Order().ToArray();
        var idleMedian = idle.Costs.Order().ElementAt(idle.Costs.Length / 2);
        var median = sorted[sorted.Length / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {paid} units in {sorted.Length} frames, median {median:F2} ms (not paying {idleMedian:F2} ms), " +
            $"95th {sorted[sorted.Length * 95 / 100]:F2} ms, worst {sorted[^1]:F2} ms; " +
            $"{paying.Allocated / (double)sorted.Length:F0} bytes allocated per frame (not paying {idle.Allocated / (double)idle.Costs.Length:F0}); " +
            $"{(median < SimulationBudgetMs ? "within" : "OVER")} the {SimulationBudgetMs:F1} ms budget"));
    }
}
