namespace Vantrel.Privacy;

/// <summary>One row of the "consent" node.</summary>
public class ConsentTypeViewConfiguration
{
    public ConsentType consentType;

    /// <summary>Full or assembly-qualified type name of an <see cref="IConsentView"/>; empty means the kind has no view.</summary>
    public string? consentViewTypeName;

    public bool askForConsentAutomatically;
}
