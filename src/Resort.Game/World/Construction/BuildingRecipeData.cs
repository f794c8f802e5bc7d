namespace Resort.Game.World.Construction;

/// <summary>What a construction site costs, in display and payment order, and how long it builds.</summary>
public sealed class BuildingRecipeData
{
    public string Name { get; init; } = "";

    public List<BuildingCost> Costs = new();
    public string buildingName = "";
    public string? buildingIcon;
    public float BuildSpeed = 0.1f;
    public float BuildDuration = 5f;

}
