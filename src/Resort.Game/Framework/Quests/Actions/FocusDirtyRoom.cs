using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Quests.Actions;

/// <summary>Points the quest arrow and the camera at a room that needs cleaning, when there is one.</summary>
public sealed class FocusDirtyRoom : IQuestAction
{
    public void Execute(BaseQuestSO? ownerQuest, Action onComplete)
    {
        if (ownerQuest is not null && ServiceLocator.HasService<CleanRoomQuestService>())
            ServiceLocator.GetService<CleanRoomQuestService>()!.QuestStart(ownerQuest);
        onComplete();
    }
}
