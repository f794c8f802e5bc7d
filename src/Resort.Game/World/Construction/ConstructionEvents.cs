using Resort.Game.Framework.Pools;

namespace Resort.Game.World.Construction;

/// <summary>The construction sites' shared events, per engine run: a new run starts without the old run's subscribers.</summary>
internal sealed class ConstructionEvents
{
    public Action<string, Dictionary<PoolKey, int>, int>? SiteProgressUpdated;
    public Action? AllSitesCompleted;
}
