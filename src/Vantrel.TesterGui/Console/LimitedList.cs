namespace Vantrel.TesterGUI;

/// <summary>
/// A list that, once it holds more than capacity + removeOverlap items, drops the oldest removeOverlap in one
/// step, so the front removal is paid once per chunk. A capacity of 0 means unlimited.
/// </summary>
public class LimitedList<T>
{
    public LimitedList(int capacity, int removeOverlap)
    {
        this.capacity = capacity;
        this.removeOverlap = removeOverlap;
    }

    public int capacity { get; }

    public int removeOverlap { get; }

    /// <summary>The items, oldest first; list views read it live.</summary>
    public List<T> list { get; } = [];

    public int Count => list.Count;

    public T this[int index] => list[index];

    public void Add(T item)
    {
        list.Add(item);
        if (capacity > 0 && list.Count > capacity + removeOverlap)
            list.RemoveRange(0, Math.Min(removeOverlap, list.Count));
    }

    public void Clear() => list.Clear();
}
