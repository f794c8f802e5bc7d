using System.Numerics;

namespace Engine;

/// <summary>
/// Reuses instances of one template, or copies of one live object placed in a scene or a menu. Spawn takes the
/// longest-idle instance (first in, first out) and activates it, which runs its enable hooks again (a fresh copy's
/// creation hooks first); despawn deactivates it and parks it under the pool's root.
/// </summary>
public sealed class TemplatePool
{
    private readonly Queue<GameObject> _idle = new();
    private readonly HashSet<GameObject> _spawned = new();
    private GameObject? _root;

    public TemplatePool(Template template, int prewarm = 0)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
        Name = template.Name;
        Prewarm(prewarm);
    }

    /// <summary>A pool of copies of <paramref name="source"/>, which stays where it is (a template object is rebuilt by its template).</summary>
    public TemplatePool(GameObject source, int prewarm = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
        Template = source.SourceTemplate;
        Name = source.Name;
        Prewarm(prewarm);
    }

    /// <summary>The template instances are built by; null for copies of a live object without one.</summary>
    public Template? Template { get; }

    /// <summary>The live object copied, when the pool was made from one.</summary>
    public GameObject? Source { get; }

    public string Name { get; }

    public int IdleCount => _idle.Count;

    public int SpawnedCount => _spawned.Count;

    /// <summary>The object idle instances are parked under; made on first use.</summary>
    public Transform Root
    {
        get
        {
            if (!EngineObject.IsAlive(_root)) _root = new GameObject($"Pool ({Name})");
            return _root!.Transform;
        }
    }

    /// <summary>Builds instances until <paramref name="count"/> are idle; they stay inactive, so their creation hooks wait for the first spawn.</summary>
    public void Prewarm(int count)
    {
        PruneIdle();
        while (_idle.Count < count) _idle.Enqueue(MakeInactive());
    }

    public GameObject Spawn(Transform? parent = null)
    {
        var instance = TakeIdle();
        instance.Transform.SetParent(parent, worldPositionStays: false);
        return Activate(instance);
    }

    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var instance = TakeIdle();
        instance.Transform.SetParent(parent, worldPositionStays: false);
        instance.Transform.Position = position;
        instance.Transform.Rotation = rotation;
        return Activate(instance);
    }

    /// <summary>Returns an instance to the pool. Returns false, doing nothing, for an instance already idle, destroyed or not from this pool.</summary>
    public bool Despawn(GameObject instance)
    {
        if (instance is null || !_spawned.Remove(instance) || instance.IsDestroyed) return false;
        instance.SetActive(false);
        instance.Transform.SetParent(Root, worldPositionStays: false);
        _idle.Enqueue(instance);
        return true;
    }

    public bool IsSpawned(GameObject instance) => _spawned.Contains(instance) && !instance.IsDestroyed;

    /// <summary>Destroys every idle instance and the root; spawned instances are left to their owners.</summary>
    public void Clear()
    {
        while (_idle.Count > 0) EngineObject.Destroy(_idle.Dequeue());
        _spawned.Clear();
        EngineObject.Destroy(_root);
        _root = null;
    }

    private GameObject TakeIdle()
    {
        while (_idle.Count > 0)
        {
            var instance = _idle.Dequeue();
            if (!instance.IsDestroyed) return instance;
        }
        return MakeInactive();
    }

    private GameObject MakeInactive()
    {
        if (Template is not null) return Template.InstantiateInactive(Root);
        if (!EngineObject.IsAlive(Source))
            throw new InvalidOperationException($"The object pool \"{Name}\" copies an object that was destroyed.");
        return ObjectCloner.Clone(Source!, Root, active: false);
    }

    private GameObject Activate(GameObject instance)
    {
        _spawned.Add(instance);
        instance.SetActive(true);
        return instance;
    }

    private void PruneIdle()
    {
        var count = _idle.Count;
        for (var i = 0; i < count; i++)
        {
            var instance = _idle.Dequeue();
            if (!instance.IsDestroyed) _idle.Enqueue(instance);
        }
    }
}
