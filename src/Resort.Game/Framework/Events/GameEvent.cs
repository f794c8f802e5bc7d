using System.Diagnostics;
using Debug = Engine.Logging.Debug;

namespace Resort.Game.Framework.Events;

/// <summary>A named channel that world code raises and listeners hear, last registered first.</summary>
public sealed class GameEvent
{
    private readonly List<IGameEventListener> _listeners = new();

    public GameEvent(string name, bool logRaise = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        this.logRaise = logRaise;
    }

    public string Name { get; }

    public bool logRaise;

    public int ListenerCount => _listeners.Count;

    public void Raise()
    {
        Debug.Log("[GameEvent] " + Name + " Raised!\n" + new StackTrace(1, fNeedFileInfo: false));
        if (logRaise) Debug.Log(Name + " event raised");
        // Walking down lets a listener unregister itself mid-raise; one added mid-raise waits for the next raise.
        for (var i = _listeners.Count - 1; i >= 0; i--)
        {
            if (i >= _listeners.Count) continue;
            _listeners[i].OnEventRaised();
        }
    }

    public void RegisterListener(IGameEventListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void UnregisterListener(IGameEventListener listener) => _listeners.Remove(listener);

    public override string ToString() => Name;
}
