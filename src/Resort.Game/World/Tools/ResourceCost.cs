using Resort.Game.Framework.Pools;

namespace Resort.Game.World.Tools;

/// <summary>One resource line of a price.</summary>
public sealed record ResourceCost(PoolKey Key, int Amount);
