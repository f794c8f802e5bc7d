using Engine;

namespace Resort.Game.Framework.Pools;

/// <summary>One pooled kind: its template, how many copies to make at start, and whether the pool may grow.</summary>
public sealed class PoolItemData
{
    public PoolItemData(PoolKey key, Template template, int prewarmCount = 10, bool expandable = true)
    {
        Key = key;
        Template = template;
        PrewarmCount = prewarmCount;
        Expandable = expandable;
    }

    public PoolKey Key { get; }

    public Template Template { get; }

    public int PrewarmCount { get; }

    public bool Expandable { get; }
}
