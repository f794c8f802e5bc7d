/*
 * Answers a consent request without showing a dialog: it asks the registered
 * advertising-identifier service for the device's answer and returns that status as the single
 * consent of the result.
 */
namespace Vantrel.Privacy;

/// <summary>The consent view of the advertising identifier: the device's limit-ad-tracking setting.</summary>
public class AdvertisingIdentifierConsentView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public bool SupportsConsentManagement => false;

    public async Task<ConsentViewResult> Show()
    {
        // As the method is async, this exception surfaces when the returned task is awaited.
        var service = Core.GetService<IAdvertisingIdService>()
            ?? throw new InvalidOperationException($"No {nameof(IAdvertisingIdService)} is registered.");
        var info = await service.GetAdvertisingIdInfoAsync();
        return new ConsentViewResult([new Consent(ConsentType.AdvertisingIdentifier, info.ConsentStatus)]);
    }

    public Task<ConsentViewResult> ShowLegalConsentManagement() => throw new NotSupportedException("The advertising identifier has no consent management.");
}
