namespace Vantrel.Utility;

/// <summary>
/// Hands out elements and takes them back for reuse: the last one returned is the next one handed out. Elements
/// destroyed while waiting are skipped. Main thread only.
/// </summary>
public abstract class BaseObjectPool<T> where T : class
{
    private readonly Stack<T?> stack = new();
    private readonly List<T> objectsInUse = [];

    /// <summary>Elements created and not discarded.</summary>
    public int Count { get; private set; }

    public int Active => Count - Inactive;

    public int Inactive => stack.Count;

    /// <summary>How many returned elements are kept; 0 keeps all.</summary>
    public uint MaximumInactiveElements { get; set; }

    public T Get()
    {
        while (stack.Count > 0)
        {
            var candidate = stack.Pop();
            if (candidate is not null && !IsDestroyed(candidate))
                return Take(candidate);
            Count--;
        }

        var created = CreateElement();
        Count++;
        return Take(created);
    }

    public void Release(T element)
    {
        if (!objectsInUse.Remove(element))
            return;
        if ((MaximumInactiveElements != 0 && stack.Count >= MaximumInactiveElements) || IsDestroyed(element))
        {
            OnObjectReturned(element);
            DestroyElement(element);
            Count--;
            return;
        }

        stack.Push(element);
        OnObjectReturned(element);
    }

    public void Populate(int size)
    {
        while (stack.Count < size)
        {
            stack.Push(CreateElement());
            Count++;
        }
    }

    /// <summary>Destroys every waiting element; handed-out ones are left alone.</summary>
    public void Clear()
    {
        while (stack.Count > 0)
        {
            if (stack.Pop() is { } element && !IsDestroyed(element))
                DestroyElement(element);
        }

        Count = 0;
    }

    protected abstract T CreateElement();

    protected abstract void DestroyElement(T obj);

    protected virtual void OnObjectTaken(T obj)
    {
    }

    protected virtual void OnObjectReturned(T obj)
    {
    }

    /// <summary>Engine objects can be destroyed behind the pool's back.</summary>
    protected virtual bool IsDestroyed(T obj) => obj is Engine.EngineObject engineObject && engineObject.IsDestroyed;

    private T Take(T element)
    {
        objectsInUse.Add(element);
        OnObjectTaken(element);
        return element;
    }
}
