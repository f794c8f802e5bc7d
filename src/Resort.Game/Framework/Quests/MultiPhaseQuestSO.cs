using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Guidance;

namespace Resort.Game.Framework.Quests;

/// <summary>A quest whose target, arrow and focus move from phase to phase; it completes through its progress events.</summary>
public sealed class MultiPhaseQuestSO : BaseQuestSO
{
    public QuestPhase[] phases = [];
    public int _currentPhaseIndex;

    private PhaseAdvanceListener? _phaseListener;

    protected override void OnStart()
    {
        _currentPhaseIndex = 0;
        StopPhaseListening();
        _phaseListener = new PhaseAdvanceListener(this);
        if (autoFocusCameraOnStart && !string.IsNullOrEmpty(targetPointID) && Find<QuestTargetRegistry>()?.GetTargetSafe(targetPointID) is { } start)
            Find<TargetFocusService>()?.Focus(start, FocusSeconds, null, true);
        if (phases.Length > 0)
        {
            // A restart finds some phases already done (a toilet cleaned before): the arrow starts at the first that is not.
            _currentPhaseIndex = FirstPhaseNotDone(0);
            targetPointID = phases[_currentPhaseIndex].targetPointID;
            phases[_currentPhaseIndex].phaseAdvanceEvent?.RegisterListener(_phaseListener);
        }
        base.OnStart();
    }

    public void AdvancePhase()
    {
        if (_currentPhaseIndex >= phases.Length) return;
        // The event may have come from another target (the other toilet cleaned first): a phase whose own target
        // still reports it not done keeps the arrow and marker where they are.
        if (IsNotDone(phases[_currentPhaseIndex])) return;
        if (_phaseListener is not null) phases[_currentPhaseIndex].phaseAdvanceEvent?.UnregisterListener(_phaseListener);
        _currentPhaseIndex++;
        if (_currentPhaseIndex >= phases.Length) return;
        _currentPhaseIndex = FirstPhaseNotDone(_currentPhaseIndex);
        var phase = phases[_currentPhaseIndex];
        targetPointID = phase.targetPointID;
        if (Find<QuestTargetRegistry>()?.GetTargetSafe(targetPointID) is { } target)
        {
            Find<QuestArrow>()?.SetTarget(target);
            if (autoFocusCameraOnStart) Find<TargetFocusService>()?.Focus(target, FocusSeconds, null, true);
        }
        if (_phaseListener is not null) phase.phaseAdvanceEvent?.RegisterListener(_phaseListener);
    }

    // A completed quest must not keep moving the arrow when its phase event is raised later.
    protected override void OnComplete()
    {
        StopPhaseListening();
        base.OnComplete();
    }

    /// <summary>The first phase from <paramref name="from"/> whose target does not report it done; the last phase at the latest.</summary>
    private int FirstPhaseNotDone(int from)
    {
        var index = from;
        while (index < phases.Length - 1 && IsDone(phases[index])) index++;
        return index;
    }

    private static bool IsDone(QuestPhase phase) =>
        Find<QuestTargetRegistry>()?.GetTargetSafe(phase.targetPointID)?.GetComponent<IQuestPhaseCondition>() is { IsPhaseDone: true };

    private static bool IsNotDone(QuestPhase phase) =>
        Find<QuestTargetRegistry>()?.GetTargetSafe(phase.targetPointID)?.GetComponent<IQuestPhaseCondition>() is { IsPhaseDone: false };

    private void StopPhaseListening()
    {
        if (_phaseListener is null) return;
        foreach (var phase in phases) phase.phaseAdvanceEvent?.UnregisterListener(_phaseListener);
        _phaseListener = null;
    }
}
