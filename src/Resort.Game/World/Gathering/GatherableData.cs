using Resort.Game.Framework.Pools;

namespace Resort.Game.World.Gathering;

/// <summary>One kind of resource node: how tough it is, how soon it comes back, what tool it needs and what it drops.</summary>
public sealed class GatherableData
{
    public string Name { get; init; } = "";

    public string ObjectName = "";
    public int MaxHealth = 3;
    public float RespawnTime = 5f;
    public int RequiredToolLevel = 1;
    public PoolKey DropItemKey;
    public int DropCount = 1;
    public PoolKey HitVfxKey = PoolKey.None;

    public override string ToString() => Name;
}
