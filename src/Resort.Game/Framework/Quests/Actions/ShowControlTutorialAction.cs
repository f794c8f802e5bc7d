/*
 * Waits in a routine on the quest system until the popup service exists, then opens the tutorial
 * and passes it the callback that ends the action.
 */
using System.Collections;
using Engine;
using Engine.Logging;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Tutorials;

namespace Resort.Game.Framework.Quests.Actions;

/// <summary>Shows the control tutorial and ends when the player taps it.</summary>
public sealed class ShowControlTutorialAction : IQuestAction
{
    public const float RetryTimeout = 3.0f;
    public const float RetryInterval = 0.1f;

    public void Execute(BaseQuestSO? ownerQuest, Action onComplete)
    {
        // Whatever is missing, the action ends: a list that stopped here would stop the whole chain.
        if (!ServiceLocator.HasService<QuestSystem>())
        {
            onComplete();
            return;
        }
        ServiceLocator.GetService<QuestSystem>()!.StartRoutine(ShowWhenReady(onComplete));
    }

    private static IEnumerator ShowWhenReady(Action onComplete)
    {
        var waited = 0f;
        // Tries about 30 times, 3 seconds in steps of 0.1, in real time so that a paused game does
        // not stretch the wait.
        while (!ServiceLocator.HasService<PopupService>() && waited < RetryTimeout)
        {
            yield return new WaitForSecondsRealtime(RetryInterval);
            waited += RetryInterval;
        }
        var popup = ServiceLocator.HasService<PopupService>() ? ServiceLocator.GetService<PopupService>()!.Show<ControlTutorialPopup>() : null;
        if (popup is null)
        {
            Debug.LogError("The control tutorial could not be shown; its quest goes on without it.");
            onComplete();
            yield break;
        }
        // From here the popup owns the callback: the action list stays on this step until the
        // popup invokes it.
        popup.OnTutorialCompleted = onComplete;
    }
}
