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

    /// <summary>A recipe for one of <paramref name="partCount"/> equal parts: every amount divided and rounded up.</summary>
    public BuildingRecipeData CreateSplit(int partCount)
    {
        var parts = partCount >= 2 ? partCount : 1;
        return new BuildingRecipeData
        {
            Name = Name,
            buildingName = buildingName,
            buildingIcon = buildingIcon,
            BuildSpeed = BuildSpeed,
            BuildDuration = BuildDuration,
            Costs = Costs.Select(c => c with { Amount = (int)Math.Ceiling(c.Amount / (double)parts) }).ToList(),
        };
    }
}
