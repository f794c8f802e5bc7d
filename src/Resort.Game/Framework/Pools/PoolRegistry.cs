using Engine;

namespace Resort.Game.Framework.Pools;

/// <summary>The pools of one engine run by template or live source object, and which pool handed out each live object.</summary>
internal sealed class PoolRegistry
{
    public readonly Dictionary<object, TemplatePool> Pools = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<GameObject, TemplatePool> Owners = new();
}
