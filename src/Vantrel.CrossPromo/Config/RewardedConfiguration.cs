namespace Vantrel.CrossPromo;

/// <summary>The rewarded unit's settings.</summary>
public class RewardedConfiguration : AdUnitConfiguration
{
}
