using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;

namespace TestSupport;

/// <summary>
/// A busy island for long runs and frame benchmarks: a walkable surface with obstacles, colliders of every shape
/// spread over it (a third of them triggers) and agents that walk to a new random point whenever they arrive.
/// Built from one seed, so the same seed builds and walks the same scene.
/// </summary>
public sealed class WanderingScene
{
    private WanderingScene(NavSurface surface, IReadOnlyList<Wanderer> wanderers)
    {
        Surface = surface;
        Wanderers = wanderers;
    }

    public NavSurface Surface { get; }

    public IReadOnlyList<Wanderer> Wanderers { get; }

    /// <summary>Paths planned so far by every agent together.</summary>
    public int Paths => Wanderers.Sum(w => w.Paths);

    public static WanderingScene Build(int colliderCount, int agentCount, int seed)
    {
        var random = new Random(seed);
        var surface = BuildIsland(random);
        BuildColliders(random, colliderCount);
        var wanderers = new List<Wanderer>();
        for (var i = 0; i < agentCount; i++) wanderers.Add(BuildAgent(i, random, surface, new Random(seed * 1000 + i)));
        return new WanderingScene(surface, wanderers);
    }

    /// <summary>A coordinate drawn evenly from -extent..extent.</summary>
    public static float Coordinate(Random random, float extent) => ((float)random.NextDouble() * 2f - 1f) * extent;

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

    private static void BuildColliders(Random random, int count)
    {
        for (var i = 0; i < count; i++)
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

    private static Wanderer BuildAgent(int index, Random random, NavSurface surface, Random own)
    {
        var go = new GameObject("Guest" + index) { Tag = "Customer" };
        NavSurface.SamplePosition(new Vector3(Coordinate(random, 25), 0, Coordinate(random, 25)), out var hit, 10f);
        go.Transform.Position = hit.Position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0, 0.8f, 0);
        var agent = go.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.2f;
        var wanderer = go.AddComponent<Wanderer>();
        wanderer.Setup(agent, own, surface);
        return wanderer;
    }
}
