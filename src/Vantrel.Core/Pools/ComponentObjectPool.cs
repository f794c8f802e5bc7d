/*
 * Pools components by wrapping an ObjectPool whose callbacks add them to HostObject and destroy
 * them again. All pooled components share that one object, so moving or deactivating it affects
 * them all.
 */
using Engine;

namespace Vantrel.Utility;

/// <summary>A pool of <typeparamref name="T"/> components, all added to one engine object of the pool's own.</summary>
public class ComponentObjectPool<T> where T : Component, new()
{
    private readonly ObjectPool<T> pool;

    public ComponentObjectPool()
    {
        HostObject = new GameObject("Root" + GetType().Name);
        // Only the component is destroyed; the host object stays, even after Clear.
        pool = new ObjectPool<T>(() => HostObject.AddComponent<T>(), component => EngineObject.Destroy(component));
    }

    public GameObject HostObject { get; }

    public int Count => pool.Count;

    public int Active => pool.Active;

    public int Inactive => pool.Inactive;

    public uint MaximumInactiveElements
    {
        get => pool.MaximumInactiveElements;
        set => pool.MaximumInactiveElements = value;
    }

    public T Get() => pool.Get();

    public void Release(T component) => pool.Release(component);

    public void Populate(int size) => pool.Populate(size);

    public void Clear() => pool.Clear();
}
