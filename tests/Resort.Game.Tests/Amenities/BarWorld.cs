using System.Numerics;
using Engine;
using Engine.Storage;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Bar;
using Resort.Game.World.Guests;
using Resort.Game.World.Sunbeds;

namespace Resort.Game.Tests.Amenities;

/// <summary>Prepares and reads the bar side of the resort: the bar, its counter, the sunbeds and the cups in play.</summary>
internal static class BarWorld
{
    /// <summary>The bar revealed (and built unless <paramref name="barBuilt"/> is false) and all four sunbeds built.</summary>
    public static void Save(bool barBuilt = true)
    {
        ResortSave.Site("Bar", barBuilt);
        Prefs.SetInt(SetActiveAction.KeyPrefix + "Reveal_Sunbeds", 1);
        for (var i = 1; i <= 4; i++) SaveService.Set($"Sunbed_{i}_Completed", true);
    }

    public static BarBuilding Bar => EngineObject.FindObjectOfType<BarBuilding>(true)!;

    public static BarDrinkPickupInteraction Counter => EngineObject.FindObjectOfType<BarDrinkPickupInteraction>(true)!;

    public static Vector3 CounterSpot => Counter.Transform.Position;

    /// <summary>The built sunbeds, in the order the scene lists them (Sunbed_1 first).</summary>
    public static SunbedBuilding[] Sunbeds => EngineObject.FindObjectsOfType<SunbedBuilding>();

    /// <summary>Cups out of their pools now, wherever they are.</summary>
    public static int CupsOut => ServiceLocator.GetService<DrinkService>()!.cupTemplates.Sum(ObjectPools.SpawnedCount);

    /// <summary>A guest standing south of the sunbeds, sent there by the bar as its visit would.</summary>
    public static CustomerController SendGuest(Vector3? from = null)
    {
        var guest = GuestProbe.StandingAt(from ?? new Vector3(24, 0, 14));
        Assert.True(BarManager.Instance!.TrySendAfterPoolForced(guest, guest.LeaveResort));
        return guest;
    }
}
