namespace Resort.Game.Content.Data;

/// <summary>One price list in tools.json.</summary>
internal sealed record ToolCostsRow(string Name, LevelCostRow[] costs);
