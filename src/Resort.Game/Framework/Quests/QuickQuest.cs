using Engine;
using Resort.Game.Framework.Events;

namespace Resort.Game.Framework.Quests;

/// <summary>Marks a scene object with the game event a quest waits for; it does nothing by itself.</summary>
public sealed class QuickQuest : Behaviour
{
    public GameEvent? gameEvent;
}
