using System.Numerics;
using Engine;

namespace Resort.Game.Framework.Pools;

/// <summary>
/// Pools by template for things spawned outside <see cref="PoolService"/> (sound sources, coin-flow pieces, world
/// panels): a despawn finds the pool its object came from.
/// </summary>
public static class ObjectPools
{
    private static Dictionary<Template, TemplatePool> Pools => EngineContext.Current.Local<PoolRegistry>().Pools;
    private static Dictionary<GameObject, TemplatePool> Owners => EngineContext.Current.Local<PoolRegistry>().Owners;

    public static GameObject Spawn(Template template, Transform? parent = null)
    {
        var pool = PoolOf(template);
        var instance = pool.Spawn(parent);
        Owners[instance] = pool;
        return instance;
    }

    public static GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var pool = PoolOf(template);
        var instance = pool.Spawn(position, rotation, parent);
        Owners[instance] = pool;
        return instance;
    }

    /// <summary>Returns a spawned object to its pool; an object no pool handed out is destroyed instead.</summary>
    public static void Despawn(GameObject? instance)
    {
        if (instance is null || instance.IsDestroyed) return;
        if (Owners.TryGetValue(instance, out var pool)) pool.Despawn(instance);
        else EngineObject.Destroy(instance);
    }

    public static bool IsSpawned(GameObject instance) => Owners.TryGetValue(instance, out var pool) && pool.IsSpawned(instance);

    public static int IdleCount(Template template) => Pools.TryGetValue(template, out var pool) ? pool.IdleCount : 0;

    private static TemplatePool PoolOf(Template template)
    {
        if (!Pools.TryGetValue(template, out var pool))
        {
            pool = new TemplatePool(template);
            Pools[template] = pool;
        }
        return pool;
    }
}
