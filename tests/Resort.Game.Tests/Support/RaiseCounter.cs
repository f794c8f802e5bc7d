using Resort.Game.Framework.Events;

namespace Resort.Game.Tests.Support;

/// <summary>Counts the raises of one game event.</summary>
public sealed class RaiseCounter : IGameEventListener
{
    public RaiseCounter(GameEvent gameEvent) => gameEvent.RegisterListener(this);

    public int Count { get; private set; }

    public void OnEventRaised() => Count++;
}
