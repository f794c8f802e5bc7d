namespace Vantrel.Advertisements.Mediation;

/// <summary>Marks the mediation providers among a unit's providers.</summary>
public interface ILevelPlayAdUnitProvider
{
}
