namespace Resort.Game.Framework.Quests;

/// <summary>Put on a phase's target: tells whether what the phase asks of the player already holds.</summary>
public interface IQuestPhaseCondition
{
    bool IsPhaseDone { get; }
}
