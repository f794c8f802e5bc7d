using Resort.Game.Framework.Quests;

namespace Resort.Game.Tests.Support;

/// <summary>A quest action that notes its run in a shared log and ends at once or when the test says.</summary>
public sealed class RecordingAction(List<string> log, string name, bool waits = false) : IQuestAction
{
    private Action? _pending;

    public void Execute(BaseQuestSO? ownerQuest, Action onComplete)
    {
        log.Add(name);
        if (waits) _pending = onComplete;
        else onComplete();
    }

    public void Finish()
    {
        var pending = _pending;
        _pending = null;
        pending?.Invoke();
    }
}
