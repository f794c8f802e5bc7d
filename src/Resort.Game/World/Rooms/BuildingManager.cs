using Resort.Game.Framework.Services;

namespace Resort.Game.World.Rooms;

/// <summary>The rooms that are built and enabled, in the order in which they became ready.</summary>
public sealed class BuildingManager : BaseService<BuildingManager>
{
    private readonly List<ResortBuilding> _buildings = new();

    public void RegisterBuilding(ResortBuilding building)
    {
        if (!_buildings.Contains(building)) _buildings.Add(building);
    }

    public void UnregisterBuilding(ResortBuilding building) => _buildings.Remove(building);

    public List<ResortBuilding> GetAllBuildings() => _buildings;
}
