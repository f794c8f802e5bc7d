using System.Numerics;
using Engine;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.World.QuestGuests;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The quest guests' places: the water-supply guest under its holder on the beach, who walks to the pump's place,
/// and the drink guest's spawn point by the pier with the spawner that brings it back into its quest.
/// </summary>
internal static class QuestGuestArea
{
    public const string WaterGuestRoot = "WaterGuestRoot";
    public const string DrinkGuestSpawn = "DrinkGuestSpawn";
    public const string DrinkQuest = "Q19_ServeADrink";

    public static readonly Vector3 WaterGuestStart = new(2, 0, 3);
    public static readonly Vector3 WaterSupplyPoint = new(18.8f, 0, 4);
    public static readonly Vector3 DrinkGuestSpawnPosition = new(2.5f, 0, -16);
    public const float DrinkGuestSpawnYaw = 90f;

    public static void Build(Transform parent, GameAssets assets)
    {
        var supplyPoint = SiteBuilder.Child(parent.GameObject, "WaterSupplyPoint", Vector3.Zero);
        supplyPoint.Transform.Position = WaterSupplyPoint;
        var holder = new GameObject(WaterGuestRoot);
        holder.Transform.SetParent(parent, false);
        holder.Transform.Position = WaterGuestStart;
        holder.AddComponent<QuestTarget>().TargetID = WaterGuestRoot;
        holder.AddComponent<PersistentActiveState>().targetPointID = WaterGuestRoot;
        var guest = QuestGuestTemplates.BuildWaterGuest(holder.Transform, supplyPoint.Transform, assets.Events["Evt_WaterGuestArrived"]);
        // A scene object, not from a pool: its despawn parks it.
        guest._myPoolKey = PoolKey.None;
        var listener = guest.GameObject.AddComponent<GameEventListener>();
        listener.gameEventTuple.events = [assets.Events["Evt_WaterPumpBuilt"]];
        listener.gameEventTuple.response.AddListener(guest.CompleteTask);
        guest.GameObject.SetActive(false);

        var spawn = new GameObject(DrinkGuestSpawn);
        spawn.Transform.SetParent(parent, false);
        spawn.Transform.Position = DrinkGuestSpawnPosition;
        spawn.Transform.Rotation = EulerMath.FromEuler(0, DrinkGuestSpawnYaw, 0);
        spawn.AddComponent<QuestTarget>().TargetID = DrinkGuestSpawn;
        var spawner = spawn.AddComponent<QuestCustomerSpawner>();
        spawner.targetQuests = [.. assets.MainQuestList.questArray.Where(q => q.Name == DrinkQuest)];
        spawner.customerPoolKey = PoolKey.DrinkCustomer;
        spawner.spawnPoint = spawn.Transform;
    }
}
