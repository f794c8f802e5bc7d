namespace Resort.Game.World.Levels;

/// <summary>The experience each player level needs, up to the highest level.</summary>
public sealed class LevelConfigSO
{
    public string Name { get; init; } = "";

    /// <summary>Entry i is the experience from level i + 1 to level i + 2.</summary>
    public int[] requiredXPPerLevel = [];
    public int maxLevel = 50;
    public int fallbackRequiredXP = 5000;

    public int GetRequiredXPForLevel(int currentLevel) =>
        currentLevel >= 1 && currentLevel < maxLevel && currentLevel - 1 < requiredXPPerLevel.Length
            ? requiredXPPerLevel[currentLevel - 1]
            : fallbackRequiredXP;
}
