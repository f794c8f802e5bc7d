using Resort.Game.Framework.Currency;

namespace Resort.Game.World.Tools;

/// <summary>The price and length of the upgrade from one tool level, and the damage shown at that level.</summary>
public sealed class LevelCost
{
    public int FromLevel = 1;
    public float UpgradeDuration = 1f;
    public CurrencyType CurrencyType = CurrencyType.Money;
    public int CurrencyAmount;
    public List<ResourceCost> Resources = new();
    public int Damage;

    /// <summary>No money and no resources: the upgrade path ends at this level.</summary>
    public bool IsFree => CurrencyAmount <= 0 && Resources.Count == 0;
}
