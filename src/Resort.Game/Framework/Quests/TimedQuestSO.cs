using Engine;
using Engine.Tweens;

namespace Resort.Game.Framework.Quests;

/// <summary>A quest that counts whole seconds of game time and completes when its duration has run out.</summary>
public sealed class TimedQuestSO : BaseQuestSO
{
    /// <summary>The card's count read as seconds run of the whole: "12 s / 45 s".</summary>
    public const string SecondsFormat = "{0} s / {1} s";

    public float duration = 30f;

    /// <summary>How the quest card writes the seconds run and the duration.</summary>
    public string progressFormat = SecondsFormat;

    private int WholeSeconds => (int)MathF.Ceiling(duration);

    // The count restarts at every start: a count stored by a run that ended mid-count must not meet the default target
    // in the completion check that runs before the start.
    public override void OnPermanentStart()
    {
        targetProgress = WholeSeconds;
        base.OnPermanentStart();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (IsCompleted) return;
        targetProgress = WholeSeconds;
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
