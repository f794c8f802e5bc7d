namespace Vantrel.CrossPromo;

/// <summary>The more-games unit's settings.</summary>
public class MoreGamesConfiguration : AdUnitConfiguration
{
}
