namespace Vantrel.Advertisements;

/// <summary>The result of one show. Interfaces derived from it name the ad unit formats.</summary>
public interface IAdResult
{
    bool WasSuccess { get; set; }

    string? ErrorDescription { get; set; }

    string? Placement { get; set; }

    bool WasClicked { get; set; }

    /// <summary>The class of the provider that produced the result; the controller fills it when the show finishes.</summary>
    Type? ProviderType { get; set; }
}
