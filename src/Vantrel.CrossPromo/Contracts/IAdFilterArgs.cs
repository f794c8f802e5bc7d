namespace Vantrel.CrossPromo;

/// <summary>Names a promoted app for the ad filter.</summary>
public interface IAdFilterArgs
{
    string? BundleId { get; }

    string? NumericId { get; }
}
