using Resort.Game.Framework.Guidance;

namespace Resort.Game.Framework.Quests;

/// <summary>A quest that also points the arrow at its target as soon as it starts.</summary>
public sealed class LocationQuestSO : BaseQuestSO
{
    protected override void OnStart()
    {
        base.OnStart();
        if (IsCompleted || string.IsNullOrEmpty(targetPointID)) return;
        if (Find<QuestTargetRegistry>()?.GetTarget(targetPointID) is { } target) Find<QuestArrow>()?.SetTarget(target);
    }
}
