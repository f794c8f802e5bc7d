namespace Resort.Game.World.Tools;

/// <summary>The tool's price list, one entry per level it upgrades from.</summary>
public sealed class ToolUpgradeCostsData
{
    public string Name { get; init; } = "";

    public List<LevelCost?> costs = new();

    public LevelCost? GetCostForFromLevel(int fromLevel)
    {
        foreach (var cost in costs)
            if (cost is not null && cost.FromLevel == fromLevel) return cost;
        return null;
    }

    public int GetDamageForLevel(int level) => GetCostForFromLevel(level)?.Damage ?? 0;
}
