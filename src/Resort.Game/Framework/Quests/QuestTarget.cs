/*
 * Registers its transform under TargetID on enable and removes it on disable, so TargetID must be
 * set before enabling and stay unchanged until disabling; without a registry both do nothing.
 */
using Engine;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Quests;

/// <summary>Names its object as a quest target while it is enabled.</summary>
public sealed class QuestTarget : Behaviour
{
    public string TargetID = "";

    protected override void OnEnable()
    {
        if (ServiceLocator.HasService<QuestTargetRegistry>()) ServiceLocator.GetService<QuestTargetRegistry>()!.Register(this);
    }

    protected override void OnDisable()
    {
        if (ServiceLocator.HasService<QuestTargetRegistry>()) ServiceLocator.GetService<QuestTargetRegistry>()!.Unregister(this);
    }
}
