using System.Numerics;
using Engine;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Guests;
using Resort.Game.World.Reception;
using Resort.Game.World.Rooms;
using TestSupport;

namespace Resort.Game.Tests.Support;

/// <summary>Reads and drives the guest side of the running world: guests, the reception, the rooms and the camera focus.</summary>
public static class GuestProbe
{
    public static CheckInStation Station => EngineObject.FindObjectOfType<CheckInStation>()!;

    public static CoinStack Coins => EngineObject.FindObjectOfType<CoinStack>()!;

    public static CustomerSpawner Spawner => ServiceLocator.GetService<CustomerSpawner>()!;

    public static BuildingManager Rooms => ServiceLocator.GetService<BuildingManager>()!;

    public static CustomerController[] Guests => EngineObject.FindObjectsOfType<CustomerController>();

    public static ResortBuilding Room(string id) => EngineObject.FindObjectsOfType<ResortBuilding>(true).Single(r => r._buildingID == id);

    /// <summary>What the camera focuses on now, or none while it follows the player.</summary>
    public static Transform? FocusedOn
    {
        get
        {
            var focus = ServiceLocator.GetService<TargetFocusService>()!;
            return focus.IsFocusActive ? focus.focusCameras.FirstOrDefault(c => c.Enabled)?.LookAt : null;
        }
    }

    /// <summary>A guest from the pool at the dock, set off along the customer path as a boat would.</summary>
    public static CustomerController Arrive(PoolKey key = PoolKey.CustomerMale)
    {
        var guest = ServiceLocator.GetService<PoolService>()!.Spawn(key, Spawner._spawnPoint!.Position, Quaternion.Identity)!.GetComponent<CustomerController>()!;
        guest.Setup(Spawner._spawnPoint.Position, key);
        guest.HandleArrivalPath();
        return guest;
    }

    /// <summary>A guest from the pool standing at <paramref name="position"/>, as an arrived one stands (agent on, no path).</summary>
    public static CustomerController StandingAt(Vector3 position, PoolKey key = PoolKey.CustomerMale)
    {
        var guest = ServiceLocator.GetService<PoolService>()!.Spawn(key, position, Quaternion.Identity)!.GetComponent<CustomerController>()!;
        guest.Setup(position, key);
        return guest;
    }

    /// <summary>Guests standing at the front of the queue, queued in order.</summary>
    public static CustomerController[] Queue(HeadlessHost host, int count)
    {
        var guests = new CustomerController[count];
        for (var i = 0; i < count; i++)
        {
            guests[i] = StandingAt(new Vector3(0.5f * i, 0, ReceptionArea.QueueZ[0] - 1.2f * i));
            Station.AddToQueue(guests[i]);
        }
        host.StepSeconds(3f);
        return guests;
    }
}
