using Engine.Tweens;

namespace Resort.Game.World.TimedTasks;

/// <summary>A running or claimable task of the timed-task service.</summary>
public sealed class TaskData
{
    public string Id = "";
    public float Duration;
    public float RemainingTime;
    public Action? OnComplete;
    public Tween? Tween;
    public bool IsReadyToClaim;
}
