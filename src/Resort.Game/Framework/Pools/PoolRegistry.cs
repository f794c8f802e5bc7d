using Engine;

namespace Resort.Game.Framework.Pools;

/// <summary>The pools of one engine run by template, and which pool handed out each live object.</summary>
internal sealed class PoolRegistry
{
    public readonly Dictionary<Template, TemplatePool> Pools = new();
    public readonly Dictionary<GameObject, TemplatePool> Owners = new();
}
