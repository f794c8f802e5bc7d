using Engine;
using Engine.Tweens;

namespace Resort.Game.Framework.Quests;

/// <summary>A quest that counts whole seconds of game time and completes when its duration has run out.</summary>
public sealed class TimedQuestSO : BaseQuestSO
{
    public float duration = 30f;

    protected override void OnStart()
    {
        base.OnStart();
        targetProgress = (int)MathF.Ceiling(duration);
        CurrentProgress = 0;
        Tween.Float(0f, duration, duration, value =>
            {
                var seconds = (int)MathF.Floor(value);
                if (seconds <= CurrentProgress) return;
                CurrentProgress = seconds;
                RaiseProgressChanged();
            })
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                CurrentProgress = targetProgress;
                CheckComplete();
            });
    }
}
