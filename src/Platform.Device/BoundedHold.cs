namespace Platform.Device;

/// <summary>Records kept back until they may be written; past the bound the oldest are dropped. Thread-safe.</summary>
internal sealed class BoundedHold<T>(int capacity)
{
    private readonly Queue<T> _items = new();
    private readonly Lock _gate = new();

    public int Count
    {
        get
        {
            lock (_gate) return _items.Count;
        }
    }

    public void Add(T item)
    {
        lock (_gate)
        {
            if (_items.Count == capacity)
            {
                _items.Dequeue();
            }
            _items.Enqueue(item);
        }
    }

    public T[] TakeAll()
    {
        lock (_gate)
        {
            var all = _items.ToArray();
            _items.Clear();
            return all;
        }
    }
}
