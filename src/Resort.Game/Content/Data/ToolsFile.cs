namespace Resort.Game.Content.Data;

/// <summary>The whole of tools.json: the player's tool set and the price lists.</summary>
internal sealed record ToolsFile(ToolManagerRow toolManager, ToolCostsRow[] costs);
