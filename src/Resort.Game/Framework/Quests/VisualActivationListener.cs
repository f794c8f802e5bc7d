using Resort.Game.Framework.Events;

namespace Resort.Game.Framework.Quests;

/// <summary>Shows a quest's guidance at the first raise of one of its deferred events.</summary>
public sealed class VisualActivationListener(BaseQuestSO quest) : IGameEventListener
{
    private readonly BaseQuestSO _quest = quest;

    public void OnEventRaised() => _quest.ActivateVisuals();
}
