using Engine;
using Engine.Tweens;

namespace Resort.Game.Framework.Quests;

/// <summary>A silent quest that completes a while (real time) after its start actions have finished.</summary>
public sealed class CinematicQuestSO : BaseQuestSO
{
    public float waitDuration = 3.5f;

    protected override void OnStart()
    {
        isSilentQuest = true;
        OnStarted += CompleteAfterWait;
        base.OnStart();
    }

    private void CompleteAfterWait()
    {
        OnStarted -= CompleteAfterWait;
        Tween.DelayedCall(waitDuration, () =>
        {
            CurrentProgress = targetProgress;
            CheckComplete();
        }, ignoreTimeScale: true);
    }
}
