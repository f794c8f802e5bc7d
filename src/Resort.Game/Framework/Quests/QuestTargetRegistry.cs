using Engine;
using Engine.Logging;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Quests;

/// <summary>Maps target IDs to the scene objects quests point at.</summary>
public sealed class QuestTargetRegistry : BaseService<QuestTargetRegistry>
{
    private readonly Dictionary<string, Transform> _targets = new(StringComparer.Ordinal);

    /// <summary>The first registration of an ID wins.</summary>
    public void Register(QuestTarget target) => _targets.TryAdd(target.TargetID, target.Transform);

    /// <summary>Removes the ID only while it names this target: a second target under the same ID leaves the first in place.</summary>
    public void Unregister(QuestTarget target)
    {
        if (_targets.TryGetValue(target.TargetID, out var registered) && registered == target.Transform) _targets.Remove(target.TargetID);
    }

    public void ForceRegister(string id, Transform target) => _targets[id] = target;

    public Transform? GetTarget(string id)
    {
        var target = GetTargetSafe(id);
        if (target is null) Debug.LogError("QuestTargetRegistry: " + id + " ID'sine sahip bir QuestTarget sahnede bulunamadı!");
        return target;
    }

    public Transform? GetTargetSafe(string id) => _targets.GetValueOrDefault(id);
}
