using Resort.Game.Framework.Pools;

namespace Resort.Game.Content.Data;

/// <summary>A row of pools.json: a pooled kind and the template that makes it.</summary>
internal sealed record PoolEntry(PoolKey Key, string Template, int PrewarmCount = 10, bool Expandable = true);
