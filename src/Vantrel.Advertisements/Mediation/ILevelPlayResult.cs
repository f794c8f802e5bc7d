using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

/// <summary>A result that carries the SDK's information about the shown ad.</summary>
public interface ILevelPlayResult
{
    LevelPlayAdInfo? AdInfo { get; set; }
}
