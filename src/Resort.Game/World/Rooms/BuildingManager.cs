using Resort.Game.Framework.Services;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Rooms;

/// <summary>
/// The rooms that are built and enabled, in the order in which they became ready; every lookup takes the first
/// match in that order. Also keeps a first-come list of guests waiting for a room.
/// </summary>
public sealed class BuildingManager : BaseService<BuildingManager>
{
    private readonly List<ResortBuilding> _buildings = new();
    private readonly List<CustomerController> _waitingForRoom = new();

    public void RegisterBuilding(ResortBuilding building)
    {
        if (!_buildings.Contains(building)) _buildings.Add(building);
        NotifyRoomAvailable();
    }

    public void UnregisterBuilding(ResortBuilding building) => _buildings.Remove(building);

    public ResortBuilding? GetFirstAvailableBuilding()
    {
        foreach (var building in _buildings)
            if (building.IsAvailable()) return building;
        return null;
    }

    public ResortBuilding? GetAvailableBuilding(BuildingType type)
    {
        foreach (var building in _buildings)
            if (building.Type == type && building.IsAvailable()) return building;
        return null;
    }

    public List<ResortBuilding> GetAllBuildings() => _buildings;

    public IReadOnlyList<CustomerController> WaitingForRoom => _waitingForRoom;

    public void AddToWaitingList(CustomerController customer)
    {
        if (!_waitingForRoom.Contains(customer)) _waitingForRoom.Add(customer);
    }

    /// <summary>Hands one free room to the guest that has waited longest.</summary>
    public void NotifyRoomAvailable()
    {
        _waitingForRoom.RemoveAll(c => !IsAlive(c) || !c.GameObject.ActiveInHierarchy);
        if (_waitingForRoom.Count == 0 || GetFirstAvailableBuilding() is not { } room) return;
        var customer = _waitingForRoom[0];
        _waitingForRoom.RemoveAt(0);
        customer.PreferredType = room.Type;
        customer.MoveToTarget(room.InteractionPoint.Position);
        room.StartActivity(customer);
    }
}
