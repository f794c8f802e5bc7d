/*
 * Times whole engine steps over a scene of colliders and wandering agents, then times path
 * planning by itself on the same scene's surface. Run builds the scene from a fixed seed, warms
 * up, and collects frame times, allocated bytes and garbage collections before it prints.
 * MeasurePaths comes last, so its work does not touch the frame figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Navigation;
using TestSupport;

namespace Engine.Bench;

/// <summary>
/// Median and worst cost of one headless frame with 1,000 colliders (a third of them triggers) spread over the
/// island and 50 agents walking between random points on it.
/// </summary>
public static class FrameStepBench
{
    private const int ColliderCount = 1000;
    private const int AgentCount = 50;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1.5);
    private const int MeasuredFrames = 1800;

    public static void Run()
    {
        using var host = new HeadlessHost();
        var scene = WanderingScene.Build(ColliderCount, AgentCount, seed: 7);

        // Long enough in wall time for the runtime to finish recompiling the hot paths.
        var warmup = Stopwatch.StartNew();
        while (warmup.Elapsed < Warmup) host.Step();
        var costs = new double[MeasuredFrames];
        var watch = new Stopwatch();
        // Only the difference between two readings is reported, so collections during building and
        // warm-up do not count.
        var collections = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            EngineLoop.Step(HeadlessHost.DefaultDelta);
            costs[i] = watch.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        collections = GC.CollectionCount(0) - collections;
        // Sorting turns positions into percentiles: of 1800 samples, index 900 is the median, 1782
        // the 99th percentile and the last one the worst.
        Array.Sort(costs);
        var paths = scene.Paths;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame step: {ColliderCount} colliders ({ColliderCount / 3} triggers), {AgentCount} walking agents, {MeasuredFrames} frames at 60 Hz: " +
            $"median {costs[MeasuredFrames / 2]:F3} ms, 99th {costs[MeasuredFrames * 99 / 100]:F3} ms, worst {costs[^1]:F3} ms; " +
            $"{paths} paths planned, " +
            $"{allocated / (double)MeasuredFrames:F0} bytes allocated per frame, {collections} gen-0 collections"));
        // A fixed seed gives the same sequence of candidate points in each run of the bench.
        MeasurePaths(scene.Surface, new Random(7));
    }

    /// <summary>Cost of planning one path between random walkable points of the island.</summary>
    private static void MeasurePaths(NavSurface surface, Random random)
    {
        const int count = 500;
        // One list serves all the calls, so its growth is not paid for again with each path.
        var corners = new List<Vector3>();
        var costs = new List<double>(count);
        var watch = new Stopwatch();
        while (costs.Count < count)
        {
            var from = new Vector3(WanderingScene.Coordinate(random, 28), 0, WanderingScene.Coordinate(random, 28));
            var to = new Vector3(WanderingScene.Coordinate(random, 28), 0, WanderingScene.Coordinate(random, 28));
            // A pair with an end off the walkable ground is drawn again and not counted. The loop
            // ends only after 500 accepted pairs, so the surface needs walkable ground within the
            // sampled range.
            if (!surface.IsWalkable(from) || !surface.IsWalkable(to)) continue;
            watch.Restart();
            surface.CalculatePath(from, to, corners);
            // Milliseconds times 1000 gives the microseconds that the report prints: 0.25 ms
            // becomes 250 us.
            costs.Add(watch.Elapsed.TotalMilliseconds * 1000);
        }
        costs.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"path planning: {count} random paths on the island grid: median {costs[count / 2]:F0} us, worst {costs[^1]:F0} us"));
    }
}
