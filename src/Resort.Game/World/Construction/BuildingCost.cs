using Resort.Game.Framework.Pools;

namespace Resort.Game.World.Construction;

/// <summary>One line of a building's price; <see cref="PoolKey.Money"/> stands for money.</summary>
public sealed record BuildingCost(PoolKey ResourceType, int Amount);
