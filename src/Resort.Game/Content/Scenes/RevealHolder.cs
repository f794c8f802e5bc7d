using Engine;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Quests;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// A quest-revealed part of the island: an active holder, named as a quest target, whose saved state shows or
/// hides its one child (hidden by default).
/// </summary>
internal static class RevealHolder
{
    /// <summary>Makes the holder <paramref name="id"/> under <paramref name="parent"/> and puts <paramref name="child"/> in it, hidden.</summary>
    public static GameObject Build(Transform parent, string id, GameObject child)
    {
        var holder = new GameObject(id);
        holder.Transform.SetParent(parent, false);
        holder.AddComponent<QuestTarget>().TargetID = id;
        holder.AddComponent<PersistentActiveState>().targetPointID = id;
        child.Transform.SetParent(holder.Transform, true);
        child.SetActive(false);
        return holder;
    }
}
