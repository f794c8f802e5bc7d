namespace Vantrel.Privacy;

/// <summary>A source of consents, normally a screen of an outside consent platform; a fresh object serves each request.</summary>
public interface IConsentView
{
    ConsentType SupportedConsentTypes { get; }

    /// <summary>Asks for the consents of its kinds, showing the platform's first screen when the platform decides it is needed.</summary>
    Task<ConsentViewResult> Show();

    /// <summary>Opens the screen where the player reviews and changes legal consents; completes after it closes.</summary>
    Task<ConsentViewResult> ShowLegalConsentManagement();
}
