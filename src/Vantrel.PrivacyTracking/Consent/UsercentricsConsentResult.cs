namespace Vantrel.Privacy;

/// <summary>The consent platform's reply: the decision for each of its service templates.</summary>
public class UsercentricsConsentResult
{
    public List<UsercentricsConsent> consents = [];

    /// <summary>Whether the platform had to collect consent; only logged.</summary>
    public bool shouldCollectConsent;

    public ConsentViewResult ToConsentViewResult() =>
        new(consents.Select(c => new Consent(ConsentType.Legal, c.templateId, c.status ? ConsentStatus.Granted : ConsentStatus.Denied)).ToList());
}
