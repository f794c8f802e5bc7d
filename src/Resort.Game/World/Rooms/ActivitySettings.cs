using Resort.Game.Framework.Currency;

namespace Resort.Game.World.Rooms;

/// <summary>A room's kind, the reward of a stay and how long a guest sleeps.</summary>
public sealed class ActivitySettings
{
    public BuildingType Type = BuildingType.Bungalow;
    public CurrencyType RewardType = CurrencyType.Money;
    public float Duration = 3f;
    public int MoneyReward = 10;
}
