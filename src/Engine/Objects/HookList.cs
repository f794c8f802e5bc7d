namespace Engine;

/// <summary>
/// Behaviours that receive one per-frame hook, in enable order. Removal leaves a hole that is compacted
/// after the pass, so hooks may add or remove behaviours while the list is being walked.
/// </summary>
internal sealed class HookList(int slot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.HookSlots[slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        behaviour.HookSlots[slot] = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        var index = behaviour.HookSlots[slot];
        if (index < 0) return;
        behaviour.HookSlots[slot] = -1;
        _items[index] = null;
        _holes++;
    }

    /// <summary>Calls the hook on every started behaviour present when the pass began.</summary>
    public void Run(BehaviourHook hook)
    {
        if (_walking == 0 && _holes > 0) Compact();
        _walking++;
        try
        {
            var end = _count;
            for (var i = 0; i < end; i++)
            {
                var behaviour = _items[i];
                if (behaviour is null || !behaviour.Started) continue;
                Lifecycle.Invoke(behaviour, hook);
            }
        }
        finally
        {
            _walking--;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null) continue;
            behaviour.HookSlots[slot] = write;
            _items[write++] = behaviour;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
