using System.Numerics;
using Engine;

namespace Resort.Game.Framework.Pools;

/// <summary>
/// Pools by template, or by a live object placed in a scene or a menu that serves as one, for things spawned
/// outside <see cref="PoolService"/> (sound sources, coin-flow pieces, world panels, rows and bars): a despawn finds
/// the pool its object came from.
/// </summary>
public static class ObjectPools
{
    private static Dictionary<object, TemplatePool> Pools => EngineContext.Current.Local<PoolRegistry>().Pools;
    private static Dictionary<GameObject, TemplatePool> Owners => EngineContext.Current.Local<PoolRegistry>().Owners;

    public static GameObject Spawn(Template template, Transform? parent = null) => Handed(PoolOf(template).Spawn(parent), template);

    public static GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Handed(PoolOf(template).Spawn(position, rotation, parent), template);

    /// <summary>Spawns a copy of <paramref name="source"/>, a live object that serves as the template.</summary>
    public static GameObject Spawn(GameObject source, Transform? parent = null) => Handed(PoolOf(source).Spawn(parent), source);

    public static GameObject Spawn(GameObject source, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Handed(PoolOf(source).Spawn(position, rotation, parent), source);

    /// <summary>Returns a spawned object to its pool; an object no pool handed out is destroyed instead.</summary>
    public static void Despawn(GameObject? instance)
    {
        if (instance is null || instance.IsDestroyed) return;
        if (Owners.TryGetValue(instance, out var pool)) pool.Despawn(instance);
        else EngineObject.Destroy(instance);
    }

    public static bool IsSpawned(GameObject instance) => Owners.TryGetValue(instance, out var pool) && pool.IsSpawned(instance);

    public static int IdleCount(Template template) => Pools.TryGetValue(template, out var pool) ? pool.IdleCount : 0;

    public static int SpawnedCount(Template template) => Pools.TryGetValue(template, out var pool) ? pool.SpawnedCount : 0;

    public static int IdleCount(GameObject source) => Pools.TryGetValue(source, out var pool) ? pool.IdleCount : 0;

    private static GameObject Handed(GameObject instance, object key)
    {
        Owners[instance] = Pools[key];
        return instance;
    }

    private static TemplatePool PoolOf(Template template)
    {
        if (!Pools.TryGetValue(template, out var pool))
        {
            pool = new TemplatePool(template);
            Pools[template] = pool;
        }
        return pool;
    }

    private static TemplatePool PoolOf(GameObject source)
    {
        if (!Pools.TryGetValue(source, out var pool))
        {
            pool = new TemplatePool(source);
            Pools[source] = pool;
        }
        return pool;
    }
}
