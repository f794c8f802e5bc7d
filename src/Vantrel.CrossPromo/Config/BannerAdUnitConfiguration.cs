namespace Vantrel.CrossPromo;

/// <summary>The banner unit's settings.</summary>
public class BannerAdUnitConfiguration : AdUnitConfiguration
{
}
