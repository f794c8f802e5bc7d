/*
 * Turns each row of the recipe file into a BuildingRecipeData filed under the row's name, by which
 * quests later look it up.
 */
using Resort.Game.Content.Catalogue;
using Resort.Game.World.Construction;

namespace Resort.Game.Content.Data;

/// <summary>recipes.json: what each construction site costs and how long it builds.</summary>
internal sealed class RecipesContent : IContentFile
{
    public string FileName => "recipes.json";

    public ContentPhase Phase => ContentPhase.Recipes;

    public void Load(ContentCatalogue catalogue)
    {
        // A quest's "build" shorthand for site "Bar" expects a row named "Recipe_Bar". Costs are
        // copied into a new list.
        foreach (var row in DataFiles.Read<RecipeRow[]>(FileName))
            catalogue.Add(row.Name, new BuildingRecipeData
            {
                Name = row.Name,
                buildingName = row.buildingName,
                buildingIcon = row.buildingIcon,
                BuildSpeed = row.BuildSpeed,
                BuildDuration = row.BuildDuration,
                Costs = row.Costs.ToList(),
            }, FileName);
    }
}
