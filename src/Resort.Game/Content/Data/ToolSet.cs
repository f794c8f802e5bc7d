using Resort.Game.World.Tools;

namespace Resort.Game.Content.Data;

/// <summary>The player's tool manager as tools.json sets it up: the first level, each level's model and icon, the prices.</summary>
public sealed record ToolSet(int StartingLevel, IReadOnlyList<ToolLevelAsset> Levels, ToolUpgradeCostsData? Costs)
{
    public const string AssetName = "ToolManager";
}
