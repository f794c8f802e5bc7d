/*
 * Switches the children of a registered target on or off, saves that state under the target's ID,
 * and ends at once whether or not the target was found.
 */
using System.Globalization;
using Engine.Logging;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Quests.Actions;

/// <summary>Shows or hides the children of a quest target and remembers the choice for the next launch.</summary>
public sealed class SetActiveAction : IQuestAction
{
    public const string KeyPrefix = "ActiveState_";

    public string targetPointID = "";
    public bool active;

    public void Execute(BaseQuestSO? ownerQuest, Action onComplete)
    {
        var registry = ServiceLocator.HasService<QuestTargetRegistry>() ? ServiceLocator.GetService<QuestTargetRegistry>() : null;
        if (registry?.GetTargetSafe(targetPointID) is { } target)
        {
            // The children are switched and not the target itself, which stays active.
            foreach (var child in target.Children) child.GameObject.SetActive(active);
            // Saved only when a target was found. A targetPointID of "Gate" is stored under
            // "ActiveState_Gate", so renaming the ID loses the saved state.
            SaveService.Set(KeyPrefix + targetPointID, active);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=orange>[SetActiveAction]</color> {0} objesi {1} yapıldı. Tetikleyen Quest: {2}", targetPointID, active, ownerQuest?.Name));
        }
        onComplete();
    }
}
