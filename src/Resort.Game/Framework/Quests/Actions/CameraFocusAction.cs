using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Quests.Actions;

/// <summary>Shows a quest target through a focus camera and ends when that focus ends.</summary>
public sealed class CameraFocusAction : IQuestAction
{
    public string targetPointID = "";
    public float focusDuration;

    public void Execute(BaseQuestSO? ownerQuest, Action onComplete)
    {
        var registry = ServiceLocator.HasService<QuestTargetRegistry>() ? ServiceLocator.GetService<QuestTargetRegistry>() : null;
        var target = registry?.GetTarget(targetPointID);
        // Without a focus service the action still ends, so its list goes on.
        if (target is null || !ServiceLocator.HasService<TargetFocusService>())
        {
            onComplete();
            return;
        }
        ServiceLocator.GetService<TargetFocusService>()!.Focus(target, focusDuration, onComplete, true);
    }
}
