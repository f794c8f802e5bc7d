using Resort.Game.Framework.Pools;

namespace Resort.Game.World.Gathering;

/// <summary>One loot piece on its way to the player, and whether it was counted yet.</summary>
internal sealed class LootFlight(PoolKey key)
{
    public PoolKey Key { get; } = key;

    public bool Counted { get; set; }
}
