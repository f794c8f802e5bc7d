using Engine;
using Resort.Game.Framework.Events;

namespace Resort.Game.Framework.Quests;

/// <summary>Lets a world interaction push quest progress by raising its event.</summary>
public sealed class QuestInteractable : Behaviour
{
    public GameEvent? onInteractEvent;

    public void InteractAndComplete() => onInteractEvent?.Raise();
}
