namespace Resort.Game.World.TimedTasks;

/// <summary>The timer popups' shared event, per engine run: a new run starts without the old run's subscribers.</summary>
internal sealed class TimerPopupEvents
{
    public Action<ProcessTimerPopup>? Appeared;
}
