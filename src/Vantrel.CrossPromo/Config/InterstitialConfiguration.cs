namespace Vantrel.CrossPromo;

/// <summary>The interstitial unit's settings.</summary>
public class InterstitialConfiguration : AdUnitConfiguration
{
}
