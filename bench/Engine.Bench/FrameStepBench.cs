using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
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
        var random = new Random(7);
        var surface = BuildIsland(random);
        BuildColliders(random);
        var wanderers = BuildAgents(random, surface);

        // Long enough in wall time for the runtime to finish recompiling the hot paths.
        var warmup = Stopwatch.StartNew();
        while (warmup.Elapsed < Warmup) host.Step();
        var costs = new double[MeasuredFrames];
        var watch = new Stopwatch();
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
        Array.Sort(costs);
        var paths = wanderers.Sum(w => w.Paths);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame step: {ColliderCount} colliders ({ColliderCount / 3} triggers), {AgentCount} walking agents, {MeasuredFrames} frames at 60 Hz: " +
            $"median {costs[MeasuredFrames / 2]:F3} ms, 99th {costs[MeasuredFrames * 99 / 100]:F3} ms, worst {costs[^1]:F3} ms; " +
            $"{paths} paths planned, " +
            $"{allocated / (double)MeasuredFrames:F0} bytes allocated per frame, {collections} gen-0 collections"));
        MeasurePaths(surface, random);
    }

    /// <summary>Cost of planning one path between random walkable points of the island.</summary>
    private static void MeasurePaths(NavSurface surface, Random random)
    {
        const int count = 500;
        var corners = new List<Vector3>();
        var costs = new List<double>(count);
        var watch = new Stopwatch();
        while (costs.Count < count)
        {
            var from = new Vector3(Coordinate(random, 28), 0, Coordinate(random, 28));
            var to = new Vector3(Coordinate(random, 28), 0, Coordinate(random, 28));
            if (!surface.IsWalkable(from) || !surface.IsWalkable(to)) continue;
            watch.Restart();
            surface.CalculatePath(from, to, corners);
            costs.Add(watch.Elapsed.TotalMilliseconds * 1000);
        }
        costs.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"path planning: {count} random paths on the island grid: median {costs[count / 2]:F0} us, worst {costs[^1]:F0} us"));
    }

    private static NavSurface BuildIsland(Random random)
    {
        var surface = new GameObject("Island").AddComponent<NavSurface>();
        surface.SetBounds(-34, -32, 34, 37);
        surface.AddArea(new NavSuperellipse(0, 2.5f, 33, 34, 4).Shrink(0.8f));
        surface.AddArea(new NavRect(-1.3f, -30.5f, 1.3f, -19));
        for (var i = 0; i < 40; i++)
            surface.AddObstacle(NavRect.FromCenter(Coordinate(random, 28), Coordinate(random, 28), 2 + (float)random.NextDouble() * 3, 2 + (float)random.NextDouble() * 3));
        for (var i = 0; i < 40; i++)
            surface.AddObstacle(new NavCircle(Coordinate(random, 28), Coordinate(random, 28), 0.6f));
        surface.Bake();
        return surface;
    }

    private static void BuildColliders(Random random)
    {
        for (var i = 0; i < ColliderCount; i++)
        {
            var go = new GameObject("Collider" + i);
            go.Transform.Position = new Vector3(Coordinate(random, 32), 0, Coordinate(random, 32));
            Collider collider = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            collider.IsTrigger = i % 3 == 0;
            if (collider is BoxCollider box) box.Size = new Vector3(1 + (float)random.NextDouble() * 3, 2, 1 + (float)random.NextDouble() * 3);
        }
    }

    private static List<Wanderer> BuildAgents(Random random, NavSurface surface)
    {
        var wanderers = new List<Wanderer>();
        for (var i = 0; i < AgentCount; i++)
        {
            var go = new GameObject("Guest" + i) { Tag = "Customer" };
            NavSurface.SamplePosition(new Vector3(Coordinate(random, 25), 0, Coordinate(random, 25)), out var hit, 10f);
            go.Transform.Position = hit.Position;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.6f;
            capsule.Center = new Vector3(0, 0.8f, 0);
            var agent = go.AddComponent<NavAgent>();
            agent.StoppingDistance = 0.2f;
            var wanderer = go.AddComponent<Wanderer>();
            wanderer.Setup(agent, new Random(100 + i), surface);
            wanderers.Add(wanderer);
        }
        return wanderers;
    }

    private static float Coordinate(Random random, float extent) => ((float)random.NextDouble() * 2f - 1f) * extent;

    /// <summary>Sends its agent to a new random point whenever it arrives.</summary>
    private sealed class Wanderer : Behaviour
    {
        private NavAgent? _agent;
        private Random? _random;
        private NavSurface? _surface;

        public int Paths { get; private set; }

        public void Setup(NavAgent agent, Random random, NavSurface surface)
        {
            _agent = agent;
            _random = random;
            _surface = surface;
        }

        protected override void Update()
        {
            if (_agent is null || _random is null || _surface is null) return;
            if (_agent.HasPath && _agent.RemainingDistance > _agent.StoppingDistance) return;
            for (var attempt = 0; attempt < 8; attempt++)
            {
                var target = new Vector3(Coordinate(_random, 28), 0, Coordinate(_random, 28));
                if (!_surface.IsWalkable(target)) continue;
                if (_agent.SetDestination(target)) Paths++;
                return;
            }
        }
    }
}
