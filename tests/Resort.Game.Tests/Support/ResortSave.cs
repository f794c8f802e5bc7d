using Engine.Storage;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;

namespace Resort.Game.Tests.Support;

/// <summary>Prepares saves of a resort further on: revealed and built sites.</summary>
public static class ResortSave
{
    /// <summary>The site <paramref name="buildingId"/> revealed and, unless <paramref name="built"/> is false, built.</summary>
    public static void Site(string buildingId, bool built = true)
    {
        Prefs.SetInt(SetActiveAction.KeyPrefix + "Reveal_" + buildingId, 1);
        if (built) SaveService.Set(buildingId + "_Completed", true);
    }

    /// <summary>The dock and the first bungalow built.</summary>
    public static void DockAndFirstBungalow()
    {
        Site("Dock");
        Site("Bungalow_1");
    }
}
