using Engine;

namespace Resort.Game.Framework.Events;

/// <summary>A scene component that runs its response whenever one of its channels is raised, while it is enabled.</summary>
public sealed class GameEventListener : Behaviour, IGameEventListener
{
    public GameEventTuple gameEventTuple = new();

    protected override void OnEnable()
    {
        foreach (var gameEvent in gameEventTuple.events) gameEvent.RegisterListener(this);
    }

    protected override void OnDisable()
    {
        foreach (var gameEvent in gameEventTuple.events) gameEvent.UnregisterListener(this);
    }

    public void OnEventRaised() => gameEventTuple.response.Invoke();
}
