namespace Resort.Game.Content.Data;

/// <summary>A row of levels.json.</summary>
internal sealed record LevelsRow(string Name, int[] requiredXPPerLevel, int maxLevel = 50, int fallbackRequiredXP = 5000);
