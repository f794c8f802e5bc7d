namespace Resort.Game.Content.Data;

/// <summary>The tool manager's settings in tools.json.</summary>
internal sealed record ToolManagerRow(int _startingLevel, ToolRow[] _tools, string toolUpgradeCostsData);
