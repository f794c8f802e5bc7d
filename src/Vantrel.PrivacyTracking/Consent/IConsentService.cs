namespace Vantrel.Privacy;

/// <summary>The player's consents, asked through the configured consent views and held in memory for the run.</summary>
[ServiceIdentifyingType]
public interface IConsentService : ICoreService
{
    /// <summary>Raised once per kind of consent a request applied, after every <see cref="ConsentStatusChanged"/> of it.</summary>
    event Action<ConsentType> ConsentChanged;

    /// <summary>Raised for every consent a request applied: its kind, its template id (null for the advertising identifier) and its status.</summary>
    event Action<ConsentType, string?, ConsentStatus> ConsentStatusChanged;

    event Action<string> AskForConsentFailed;

    /// <summary>The stored consents of exactly one kind; empty for <see cref="ConsentType.None"/> and <see cref="ConsentType.All"/>.</summary>
    IReadOnlyCollection<Consent> GetConsents(ConsentType consentType);

    ConsentStatus GetConsentStatus(string serviceId);

    bool DidAskForConsent(ConsentType consentType);

    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType);

    Task<ConsentViewResult> OpenConsentManagementAsync();
}
