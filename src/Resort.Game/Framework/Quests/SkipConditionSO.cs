using Resort.Game.Framework.Saves;

namespace Resort.Game.Framework.Quests;

/// <summary>A saved flag that lets a quest complete without its progress, set by scene events.</summary>
public sealed class SkipConditionSO
{
    private Saveable<bool>? _isComplete;

    public SkipConditionSO(string name, string id)
    {
        Name = name;
        ID = id;
    }

    public string Name { get; }

    public string ID { get; }

    public bool IsComplete => Saved.Value;

    public void SetComplete() => Saved.Value = true;

    public void Reset() => Saved.Value = false;

    private Saveable<bool> Saved => _isComplete ??= new Saveable<bool>("SkipConditionSO_" + ID, false);
}
