using Engine;
using Engine.Rendering;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Quests;

namespace Resort.Game.Content.Scenes;

/// <summary>Makes an object pulse while a quest's guidance points at it; the lit meshes may sit on another object.</summary>
internal static class QuestGlows
{
    /// <summary>
    /// A warm light added to the object's own colours at the top of the pulse: a bright glow would burn every lit
    /// mesh to a plain white box without the bloom that tames it.
    /// </summary>
    public static readonly Color Glow = new(0.42f, 0.32f, 0.06f, 1f);

    public static QuestGlowController Add(GameObject host, GameAssets assets, string questName, GameObject? lit = null)
    {
        var glow = host.AddComponent<QuestGlowController>();
        glow.glowColor = Glow;
        glow.targetQuest = assets.Catalogue.Get<BaseQuestSO>(questName);
        glow.renderers = [.. (lit ?? host).GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        return glow;
    }
}
