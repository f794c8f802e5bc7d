using Engine;
using Engine.Rendering;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Quests;

namespace Resort.Game.Content.Scenes;

/// <summary>Makes an object pulse while a quest's guidance points at it; the lit meshes may sit on another object.</summary>
internal static class QuestGlows
{
    public static QuestGlowController Add(GameObject host, GameAssets assets, string questName, GameObject? lit = null)
    {
        var glow = host.AddComponent<QuestGlowController>();
        glow.targetQuest = assets.Catalogue.Get<BaseQuestSO>(questName);
        glow.renderers = [.. (lit ?? host).GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        return glow;
    }
}
