/*
 * Guides the player to a room that needs cleaning while a quest asks for it. QuestStart stores the
 * quest and searches with camera focus allowed; OnRoomDirty and OnRoomClean repeat the search
 * without it, and only while the stored quest is still the one QuestSystem runs. The search takes
 * the first match in BuildingManager's order.
 */
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Services;
using Resort.Game.World.Rooms;

namespace Resort.Game.Framework.Quests;

/// <summary>
/// Guidance for quests that ask for a room to be cleaned: finds the first room that needs cleaning, registers its
/// quest target, points the quest arrow at it and, when asked, shows it through the camera.
/// </summary>
public sealed class CleanRoomQuestService : BaseService<CleanRoomQuestService>
{
    public const float FocusSeconds = 3f;

    public BaseQuestSO? cleanRoomQuest;

    public string targetID { get; private set; } = "";

    public BaseQuestSO? CurrentQuest => ServiceLocator.HasService<QuestSystem>() ? ServiceLocator.GetService<QuestSystem>()!.CurrentQuest : null;

    public bool QuestStart(BaseQuestSO quest)
    {
        cleanRoomQuest = quest;
        return TryGetDirtyBuilding(true);
    }

    public void OnRoomDirty()
    {
        if (cleanRoomQuest is not null && CurrentQuest == cleanRoomQuest) TryGetDirtyBuilding(false);
    }

    public void OnRoomClean()
    {
        if (cleanRoomQuest is not null && CurrentQuest == cleanRoomQuest) TryGetDirtyBuilding(false);
    }

    public bool TryGetDirtyBuilding(bool isFocusEnabled)
    {
        // Cleared before any check, so a search that returns false leaves no stale ID.
        targetID = "";
        // Progress 3 of 3 ends here, with the arrow left untouched.
        if (CurrentQuest is not { } quest || quest.CurrentProgress >= quest.targetProgress) return false;
        if (!ServiceLocator.HasService<QuestTargetRegistry>() || !ServiceLocator.HasService<QuestArrow>() || !ServiceLocator.HasService<BuildingManager>())
            return false;
        foreach (var building in ServiceLocator.GetService<BuildingManager>()!.GetAllBuildings())
        {
            // Passing true includes inactive children, so a target that is disabled, and therefore
            // unregistered, is still found.
            if (!building.NeedsCleaning || building.GetComponentInChildren<QuestTarget>(true) is not { } target) continue;
            // Replaces an entry already held under this ID, where Register would keep the first.
            ServiceLocator.GetService<QuestTargetRegistry>()!.ForceRegister(target.TargetID, target.Transform);
            ServiceLocator.GetService<QuestArrow>()!.SetTarget(target.Transform);
            targetID = target.TargetID;
            if (isFocusEnabled && ServiceLocator.HasService<TargetFocusService>())
                ServiceLocator.GetService<TargetFocusService>()!.Focus(target.Transform, FocusSeconds, null, true);
            return true;
        }
        return false;
    }
}
