using Resort.Game.Framework.Pools;

namespace Resort.Game.World.Resources;

/// <summary>The icon an item shows in the HUD and in prices.</summary>
public sealed record ItemVisualDefinition(PoolKey Key, string Icon);
