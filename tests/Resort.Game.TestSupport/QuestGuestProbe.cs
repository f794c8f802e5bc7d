using System.Numerics;
using Engine;
using Engine.Storage;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.World.Items;
using Resort.Game.World.QuestGuests;
using Resort.Game.World.Reception;
using Resort.Game.World.Sunbeds;

namespace Resort.Game.Tests.Support;

/// <summary>Prepares and reads the quest guests' side of the resort: the sunbeds, the drink guest, its pickups and the water guest.</summary>
public static class QuestGuestProbe
{
    /// <summary>The four sunbeds revealed and built.</summary>
    public static void SunbedsBuilt()
    {
        Prefs.SetInt(SetActiveAction.KeyPrefix + "Reveal_Sunbeds", 1);
        for (var i = 1; i <= 4; i++) SaveService.Set($"Sunbed_{i}_Completed", true);
    }

    /// <summary>The built sunbeds in the scene's order (Sunbed_1 first).</summary>
    public static SunbedBuilding[] Sunbeds => EngineObject.FindObjectsOfType<SunbedBuilding>();

    public static QuestDrinkCustomer? DrinkGuest => EngineObject.FindObjectOfType<QuestDrinkCustomer>();

    public static WaterSupplyCustomer WaterGuest => EngineObject.FindObjectOfType<WaterSupplyCustomer>(true)!;

    /// <summary>Money pickups lying in the world now.</summary>
    public static MoneyCollectible[] Pickups => EngineObject.FindObjectsOfType<MoneyCollectible>();

    public static PoolService Pools => ServiceLocator.GetService<PoolService>()!;

    public static ActionItemManager CarriedItems => WorldProbe.Player.ActionItemManager!;

    /// <summary>The drink guest from its pool at <paramref name="position"/>, started as its quest starts it.</summary>
    public static QuestDrinkCustomer SpawnDrinkGuest(Vector3 position)
    {
        var guest = Pools.Spawn(PoolKey.DrinkCustomer, position, Quaternion.Identity)!.GetComponent<QuestDrinkCustomer>()!;
        guest.Initialize(PoolKey.DrinkCustomer);
        return guest;
    }
}
