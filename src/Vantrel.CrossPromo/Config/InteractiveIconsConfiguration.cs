namespace Vantrel.CrossPromo;

/// <summary>The interactive-icons unit's settings.</summary>
public class InteractiveIconsConfiguration : AdUnitConfiguration
{
}
