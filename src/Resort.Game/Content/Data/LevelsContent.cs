/*
 * Turns each row of levels.json into a LevelConfigSO stored under the row's name. It resolves no
 * other asset, and when a name repeats the catalogue keeps the first table and notes the second.
 */
using Resort.Game.Content.Catalogue;
using Resort.Game.World.Levels;

namespace Resort.Game.Content.Data;

/// <summary>levels.json: the experience tables.</summary>
internal sealed class LevelsContent : IContentFile
{
    public string FileName => "levels.json";

    public ContentPhase Phase => ContentPhase.Levels;

    public void Load(ContentCatalogue catalogue)
    {
        foreach (var row in DataFiles.Read<LevelsRow[]>(FileName))
            catalogue.Add(row.Name, new LevelConfigSO
            {
                Name = row.Name,
                requiredXPPerLevel = row.requiredXPPerLevel,
                maxLevel = row.maxLevel,
                fallbackRequiredXP = row.fallbackRequiredXP,
            }, FileName);
    }
}
