/*
 * Stands in for the consent service in the panel tests: AsService passes this object to
 * ServiceFake, and the panel's calls and subscriptions are answered by the members here. Tests
 * fill the two lists directly, then use Change or Fail to raise the events a real service would
 * raise.
 */
using Vantrel.Privacy;

namespace Vantrel.TesterGUI.Tests.Consent;

/// <summary>The consents a fake consent service holds, what it was asked and who listens to it.</summary>
internal sealed class FakeConsents
{
    public event Action<ConsentType>? ConsentChanged;

    public event Action<ConsentType, string?, ConsentStatus>? ConsentStatusChanged;

    public event Action<string>? AskForConsentFailed;

    public List<Privacy.Consent> Legal { get; } = [];

    public List<Privacy.Consent> AdvertisingId { get; } = [];

    /// <summary>
    /// Goes up on each request for legal consents, which lets a test count how often the panel
    /// redraws its list.
    /// </summary>
    public int LegalReads { get; private set; }

    public Exception? DialogFailure { get; set; }

    /// <summary>
    /// An event without subscribers is null, hence the fallback to zero.
    /// </summary>
    public int StatusListeners => ConsentStatusChanged?.GetInvocationList().Length ?? 0;

    public int FailureListeners => AskForConsentFailed?.GetInvocationList().Length ?? 0;

    public bool IsInitialized => true;

    public IConsentService AsService() => Support.ServiceFake.Create<IConsentService>(this);

    public IReadOnlyCollection<Privacy.Consent> GetConsents(ConsentType consentType)
    {
        if (consentType == ConsentType.Legal)
            LegalReads++;
        // A fresh array each time, so a caller's result does not shift when the list changes
        // later.
        return consentType == ConsentType.Legal ? Legal.ToArray() : AdvertisingId.ToArray();
    }

    public bool DidAskForConsent(ConsentType consentType) => consentType == ConsentType.Legal;

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) =>
        DialogFailure is { } failure ? Task.FromException<ConsentViewResult>(failure) : Task.FromResult(new ConsentViewResult(Legal));

    public Task<ConsentViewResult> OpenConsentManagementAsync() => AskForConsentAsync(ConsentType.Legal);

    public void Change(string serviceId, ConsentStatus status)
    {
        // The list is updated before the events are raised, so a handler that reads it again sees
        // the new status. The changed consent moves to the end, and an unknown id is simply added.
        Legal.RemoveAll(c => c.ServiceIdentifier == serviceId);
        Legal.Add(new Privacy.Consent(ConsentType.Legal, serviceId, status));
        ConsentStatusChanged?.Invoke(ConsentType.Legal, serviceId, status);
        ConsentChanged?.Invoke(ConsentType.Legal);
    }

    public void Fail(string error) => AskForConsentFailed?.Invoke(error);
}
