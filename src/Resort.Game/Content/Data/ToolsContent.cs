/*
 * Adds every price list to the catalogue, then builds the tool set, which resolves one of those
 * lists by name along with the model and icon of each level. The lists therefore have to be added
 * before the tool set is made.
 */
using Engine;
using Resort.Game.Content.Catalogue;
using Resort.Game.World.Tools;

namespace Resort.Game.Content.Data;

/// <summary>tools.json: the price lists, then the tool set that names them, its models and its icons.</summary>
internal sealed class ToolsContent : IContentFile
{
    public string FileName => "tools.json";

    public ContentPhase Phase => ContentPhase.Tools;

    public void Load(ContentCatalogue catalogue)
    {
        var file = DataFiles.Read<ToolsFile>(FileName);
        foreach (var list in file.costs)
        {
            var costs = new ToolUpgradeCostsData { Name = list.Name };
            // A row without resources gets an empty list, so readers of the asset need no null
            // check.
            foreach (var row in list.costs)
                costs.costs.Add(new LevelCost
                {
                    FromLevel = row.FromLevel,
                    UpgradeDuration = row.UpgradeDuration,
                    CurrencyType = row.CurrencyType,
                    CurrencyAmount = row.CurrencyAmount,
                    Resources = (row.Resources ?? []).ToList(),
                    Damage = row.Damage,
                });
            catalogue.Add(list.Name, costs, FileName);
        }

        var manager = file.toolManager;
        var levels = manager._tools.Select((tool, i) =>
        {
            // An unknown template leaves the level in place with a null model.
            var model = catalogue.Resolve<Template>(tool.ToolObject, FileName, $"toolManager._tools[{i}].ToolObject");
            // The result is dropped on purpose: the lookup only checks that the icon exists, and
            // the level keeps its name.
            catalogue.Resolve<SpriteAsset>(tool.ToolSprite, FileName, $"toolManager._tools[{i}].ToolSprite");
            return new ToolLevelAsset(tool.Level, model, tool.ToolSprite);
        }).ToArray();
        var prices = catalogue.Resolve<ToolUpgradeCostsData>(manager.toolUpgradeCostsData, FileName, "toolManager.toolUpgradeCostsData");
        catalogue.Add(ToolSet.AssetName, new ToolSet(manager._startingLevel, levels, prices), FileName);
    }
}
