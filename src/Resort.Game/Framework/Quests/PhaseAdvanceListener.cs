using Resort.Game.Framework.Events;

namespace Resort.Game.Framework.Quests;

/// <summary>Moves a multi-phase quest to its next phase.</summary>
public sealed class PhaseAdvanceListener(MultiPhaseQuestSO quest) : IGameEventListener
{
    private readonly MultiPhaseQuestSO _quest = quest;

    public void OnEventRaised() => _quest.AdvancePhase();
}
