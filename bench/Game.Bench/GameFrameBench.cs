using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Rendering;
using Resort.Game.Content;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;

namespace Game.Bench;

/// <summary>
/// Frame cost of the game itself, set up as the program does it: first headless in fixed 60 Hz steps (the
/// simulation alone), then in the default 540×960 window unpaced (simulation, drawing and buffer swap). Each
/// run opens the service scene, lets the game scene load and settle, then times every frame. Run under xvfb-run.
/// Both are measured again with the player gathering in a field of 40 palms, hitting, throwing loot and showing
/// health bars and damage numbers all the while.
/// </summary>
public static class GameFrameBench
{
    private const int SettleFrames = 300;
    private const int MeasuredFrames = 600;
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private const double SimulationBudgetMs = 2.0;
    private const int FieldColumns = 8;
    private const int FieldRows = 5;
    private const float FieldSpacing = 1.7f;

    public static void Run()
    {
        Report("game simulation (headless)", SimulationBudgetMs, Measure(windowed: false, gathering: false));
        Report("game simulation, gathering among 40 nodes (headless)", SimulationBudgetMs, Measure(windowed: false, gathering: true));
        Report("game frame (window 540x960)", FrameBudgetMs, Measure(windowed: true, gathering: false));
        Report("game frame, gathering among 40 nodes (window 540x960)", FrameBudgetMs, Measure(windowed: true, gathering: true));
    }

    private static (double[] Costs, long Allocated, string Scene, int Renderers) Measure(bool windowed, bool gathering) =>
        BenchGame.Run("Game bench", windowed, _ => { }, window =>
        {
            for (var i = 0; i < SettleFrames; i++) BenchGame.Step(window);
            if (gathering)
            {
                PlantField();
                for (var i = 0; i < SettleFrames; i++) BenchGame.Step(window);
            }
            var costs = new double[MeasuredFrames];
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = new Stopwatch();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                watch.Restart();
                BenchGame.Step(window);
                costs[i] = watch.Elapsed.TotalMilliseconds;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Array.Sort(costs);
            return (costs, allocated, SceneManager.GetActiveScene().Name, MeshRenderer.Active.Count);
        });

    /// <summary>40 palms on the open beach south of the reception, with the player standing in their middle.</summary>
    private static void PlantField()
    {
        var palm = GameAssets.Load().Node("Node_PalmTree").Template;
        var centre = new System.Numerics.Vector3(2, 0, -6);
        for (var row = 0; row < FieldRows; row++)
            for (var column = 0; column < FieldColumns; column++)
            {
                var offset = new System.Numerics.Vector3((column - (FieldColumns - 1) / 2f) * FieldSpacing, 0, (row - (FieldRows - 1) / 2f) * FieldSpacing);
                palm.Instantiate(centre + offset, System.Numerics.Quaternion.Identity);
            }
        var player = ServiceLocator.GetService<Player>()!;
        player.Transform.Position = centre + new System.Numerics.Vector3(0, 0, 0.1f);
    }

    private static void Report(string label, double budgetMs, (double[] Costs, long Allocated, string Scene, int Renderers) run)
    {
        var (costs, allocated, scene, renderers) = run;
        var median = costs[costs.Length / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: scene \"{scene}\", {renderers} mesh renderers, {costs.Length} frames: median {median:F2} ms, " +
            $"95th {costs[costs.Length * 95 / 100]:F2} ms, worst {costs[^1]:F2} ms; " +
            $"{allocated / (double)costs.Length:F0} bytes allocated per frame; " +
            $"{(median < budgetMs ? "within" : "OVER")} the {budgetMs:F1} ms budget"));
    }
}
