/*
 * Holds one queue of inactive copies per key. Start creates the container, registers each kind and
 * fills its queue; Spawn takes the oldest copy, places and activates it, and Despawn deactivates
 * it and puts it at the back. _poolDictionary and _dataLookup gain their keys together, and
 * _waiting mirrors what the queues hold, so each change to a queue must update it too.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Pools;

/// <summary>Keeps ready inactive copies of every pooled kind, hands them out first in, first out, and takes them back.</summary>
public sealed class PoolService : BaseService<PoolService>
{
    public const string ContainerName = "Pool_Container";

    public List<PoolItemData> _poolDataList = new();
    private readonly Dictionary<PoolKey, Queue<GameObject>> _poolDictionary = new();
    private readonly Dictionary<PoolKey, PoolItemData> _dataLookup = new();
    // Copies waiting in a queue: a second despawn of one of them must not queue it twice.
    private readonly HashSet<GameObject> _waiting = new();
    private GameObject? _root;

    public Transform? Root => _root?.Transform;

    protected override void Start()
    {
        // The root must exist before any Prewarm, since CreateNewItem returns null without it.
        _root = new GameObject(ContainerName);
        _root.Transform.SetParent(Transform, false);
        foreach (var data in _poolDataList)
        {
            // When a key is listed twice the first entry counts and the later one is ignored, with
            // its template and count.
            if (_poolDictionary.ContainsKey(data.Key)) continue;
            _poolDictionary[data.Key] = new Queue<GameObject>();
            _dataLookup[data.Key] = data;
            Prewarm(data);
        }
    }

    public void Prewarm(PoolItemData data)
    {
        for (var i = 0; i < data.PrewarmCount; i++) CreateNewItem(data.Key);
    }

    /// <summary>
    /// The copy returned is inactive and already queued, so a caller must not use it as a spawned
    /// one; Spawn is the way to take it out.
    /// </summary>
    public GameObject? CreateNewItem(PoolKey key)
    {
        if (!_dataLookup.TryGetValue(key, out var data) || _root is null) return null;
        var copy = data.Template.Instantiate(_root.Transform);
        copy.SetActive(false);
        _poolDictionary[key].Enqueue(copy);
        _waiting.Add(copy);
        return copy;
    }

    public GameObject? Spawn(PoolKey key, Vector3 position, Quaternion rotation)
    {
        if (!_poolDictionary.TryGetValue(key, out var queue)) return null;
        if (queue.Count == 0)
        {
            // With a prewarm count of 2 and both copies out, a third Spawn makes one more if the
            // kind is expandable and otherwise returns null.
            if (!_dataLookup[key].Expandable) return null;
            CreateNewItem(key);
        }
        var copy = queue.Dequeue();
        _waiting.Remove(copy);
        // Placed while still inactive, so the copy does not come to life at its last position. It
        // stays under the root unless the caller moves it.
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    public void Despawn(PoolKey key, GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (_waiting.Contains(obj))
        {
            Debug.LogWarning($"[PoolService] {obj.Name} is already back in its pool; the second despawn is ignored.");
            return;
        }
        obj.SetActive(false);
        if (_root is not null) obj.Transform.SetParent(_root.Transform, true);
        // The key comes from the caller and is not compared with the kind the object was made as,
        // so it must be the key used to spawn it. With an unknown key the object is left inactive
        // under the root.
        if (!_poolDictionary.TryGetValue(key, out var queue))
        {
            Debug.LogWarning($"[PoolService] There is no pool for {key}; {obj.Name} is parked, not queued.");
            return;
        }
        queue.Enqueue(obj);
        _waiting.Add(obj);
    }

    public int CountWaiting(PoolKey key) => _poolDictionary.TryGetValue(key, out var queue) ? queue.Count : 0;
}
