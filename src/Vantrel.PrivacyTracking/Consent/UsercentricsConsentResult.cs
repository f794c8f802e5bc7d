namespace Vantrel.Privacy;

/// <summary>The consent platform's reply: the decision for each of its service templates.</summary>
public class UsercentricsConsentResult
{
    public List<UsercentricsConsent?>? consents = [];

    /// <summary>Whether the platform had to collect consent; only logged.</summary>
    public bool shouldCollectConsent;

    /// <summary>The decisions as legal consents; null when the list or one of its entries is missing or names no template.</summary>
    public IReadOnlyList<Consent>? ToLegalConsents()
    {
        if (consents is null || consents.Any(c => string.IsNullOrEmpty(c?.templateId)))
            return null;
        return consents.OfType<UsercentricsConsent>().Select(c => new Consent(ConsentType.Legal, c.templateId, c.status ? ConsentStatus.Granted : ConsentStatus.Denied)).ToList();
    }
}
