using Resort.Game.Framework.Currency;
using Resort.Game.World.Tools;

namespace Resort.Game.Content.Data;

/// <summary>One level's upgrade price in tools.json.</summary>
internal sealed record LevelCostRow(
    int FromLevel = 1,
    float UpgradeDuration = 1f,
    CurrencyType CurrencyType = CurrencyType.Money,
    int CurrencyAmount = 0,
    ResourceCost[]? Resources = null,
    int Damage = 0);
