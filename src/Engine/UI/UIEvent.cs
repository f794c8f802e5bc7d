using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// An ordered list of listeners. Listeners run in the order they were added; one that throws is logged and the rest
/// still run. Changes made while it is raised apply from the next raise.
/// </summary>
[CloneWithOwner]
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private int _snapshotCount;
    private bool _snapshotStale;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    /// <summary>Adds <paramref name="listener"/> before every listener already there.</summary>
    public void AddListenerFirst(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Insert(0, listener);
        _snapshotStale = true;
    }

    /// <summary>Removes every registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        if (_listeners.RemoveAll(l => l == listener) > 0) _snapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshotStale = true;
    }

    /// <summary>Puts <paramref name="replacement"/> in the place of <paramref name="existing"/>; adds it at the end when that is absent.</summary>
    public void ReplaceListener(Action existing, Action replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        var index = _listeners.IndexOf(existing);
        if (index < 0) _listeners.Add(replacement);
        else _listeners[index] = replacement;
        _snapshotStale = true;
    }

    /// <summary>Makes <paramref name="listener"/> the only listener.</summary>
    public void SetListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Clear();
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    public void Invoke()
    {
        if (_snapshotStale)
        {
            if (_snapshot.Length < _listeners.Count) _snapshot = new Action[_listeners.Count];
            _listeners.CopyTo(_snapshot);
            Array.Clear(_snapshot, _listeners.Count, _snapshot.Length - _listeners.Count);
            _snapshotCount = _listeners.Count;
            _snapshotStale = false;
        }
        var snapshot = _snapshot;
        var count = _snapshotCount;
        for (var i = 0; i < count; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
    }
}
