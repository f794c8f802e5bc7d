/*
 * Raises the progress to the target first, because CheckComplete refuses a quest that is short of
 * it and not skippable.
 */
namespace Resort.Game.Framework.Quests.Actions;

/// <summary>Completes its quest at once.</summary>
public sealed class CompleteQuestAction : IQuestAction
{
    public void Execute(BaseQuestSO? ownerQuest, Action onComplete)
    {
        if (ownerQuest is not null)
        {
            ownerQuest.CurrentProgress = ownerQuest.targetProgress;
            ownerQuest.CheckComplete();
        }
        onComplete();
    }
}
