using Resort.Game.World.Construction;

namespace Resort.Game.Content.Data;

/// <summary>One recipe in recipes.json.</summary>
internal sealed record RecipeRow(string Name, string buildingName, string? buildingIcon, float BuildDuration, BuildingCost[] Costs, float BuildSpeed = 0.1f);
