using Engine.UI;

namespace Resort.Game.Framework.Events;

/// <summary>Channels and the response their listener runs when any of them is raised.</summary>
public sealed class GameEventTuple
{
    public GameEvent[] events = [];
    public UIEvent response = new();
}
