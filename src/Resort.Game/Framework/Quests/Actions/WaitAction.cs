/*
 * Passes the completion callback to a delayed call that ignores the time scale, so waiting
 * continues while the game is paused.
 */
using Engine;
using Engine.Tweens;

namespace Resort.Game.Framework.Quests.Actions;

/// <summary>Waits some seconds of real time.</summary>
public sealed class WaitAction : IQuestAction
{
    public float waitDuration;

    public void Execute(BaseQuestSO? ownerQuest, Action onComplete) => Tween.DelayedCall(waitDuration, onComplete, ignoreTimeScale: true);
}
