using Engine.Storage;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;
using Resort.Game.World.Gathering;

namespace Resort.Game.Tests.Support;

/// <summary>Prepares saves of a resort further on: revealed and built sites.</summary>
public static class ResortSave
{
    /// <summary>The site <paramref name="buildingId"/> revealed and, unless <paramref name="built"/> is false, built.</summary>
    public static void Site(string buildingId, bool built = true)
    {
        Prefs.SetInt(SetActiveAction.KeyPrefix + "Reveal_" + buildingId, 1);
        if (built) SaveService.Set(buildingId + "_Completed", true);
        if (buildingId == "Bungalow_1") BushesCleared();
    }

    /// <summary>The bushes on the first bungalow's plot broken, as the chain leaves them before it is built.</summary>
    public static void BushesCleared()
    {
        for (var i = 1; i <= 5; i++) SaveService.Set(GatherableNode.NodeSaveKeyFor("ClearBush_" + i, default), true);
    }

    /// <summary>The dock and the first bungalow built.</summary>
    public static void DockAndFirstBungalow()
    {
        Site("Dock");
        Site("Bungalow_1");
    }
}
