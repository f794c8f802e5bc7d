/*
 * Holds the outcome of one show as settable values, so the code that ran the show can fill them in
 * after construction, and formats them as one line of text.
 */
namespace Vantrel.Advertisements;

/// <summary>The plain record of one show; providers and controllers create one per show.</summary>
public class AdResultBase : IAdResult
{
    public bool WasSuccess { get; set; }

    public string? ErrorDescription { get; set; }

    public string? Placement { get; set; }

    public bool WasClicked { get; set; }

    public Type? ProviderType { get; set; }

    public AdResultBase(string? placement)
    {
        Placement = placement;
    }

    public override string ToString()
    {
        var error = string.IsNullOrEmpty(ErrorDescription) ? "" : "Error: " + ErrorDescription;
        return $"Result: WasSuccess: {WasSuccess} Type: {GetType().Name} Provider: {ProviderName} {error} ";
    }

    /// <summary>
    /// A result without a provider type prints "null" here instead of failing.
    /// </summary>
    protected string ProviderName => ProviderType?.Name ?? "null";
}
