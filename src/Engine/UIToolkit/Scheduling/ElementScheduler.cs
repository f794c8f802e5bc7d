namespace Engine.UIToolkit;

/// <summary>The scheduled actions of one element.</summary>
public sealed class ElementScheduler
{
    private readonly VisualElement _owner;
    private readonly List<ScheduledItem> _items = new();

    internal ElementScheduler(VisualElement owner) => _owner = owner;

    internal int Count => _items.Count;

    public ScheduledItem Execute(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var item = new ScheduledItem(_owner, action);
        _items.Add(item);
        _owner.panel?.TrackScheduled(_owner);
        return item;
    }

    internal void Clear() => _items.Clear();

    /// <summary>One pass over the items: runs those that are due, forgets those that finished.</summary>
    internal void Pass(double now)
    {
        var end = _items.Count;
        for (var i = 0; i < end; i++) _items[i].Pass(now);
        _items.RemoveAll(static item => item.Finished);
    }
}
