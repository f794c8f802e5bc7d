/*
 * Builds gatherable nodes for tests: Data makes a description with adjustable defaults, and Spawn
 * turns one into a template, instantiates it at a position and returns its node component.
 */
using System.Numerics;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Pools;
using Resort.Game.World.Gathering;

namespace Resort.Game.Tests.Support;

/// <summary>Resource nodes made for one test, with the data the test needs.</summary>
public static class TestNodes
{
    /// <summary>
    /// Shared by the whole class and raised atomically, so that two Data calls get different names,
    /// even from tests running in parallel.
    /// </summary>
    private static int _next;

    public static GatherableData Data(int maxHealth = 3, int dropCount = 1, int requiredToolLevel = 1, float respawnTime = 5f, PoolKey drop = PoolKey.WoodLog) => new()
    {
        Name = "TestNode" + Interlocked.Increment(ref _next),
        MaxHealth = maxHealth,
        DropCount = dropCount,
        RequiredToolLevel = requiredToolLevel,
        RespawnTime = respawnTime,
        DropItemKey = drop,
        HitVfxKey = PoolKey.VFX_HitStone,
    };

    public static GatherableNode Spawn(Vector3 position, GatherableData? data = null, bool respawn = true, string look = "Rock")
    {
        // Without data the node gets the defaults: three health, one wood log.
        data ??= Data();
        var node = NodeTemplates.Create(data.Name, data, look, respawn, sprite: null).Instantiate(position, Quaternion.Identity);
        return node.GetComponent<GatherableNode>()!;
    }
}
