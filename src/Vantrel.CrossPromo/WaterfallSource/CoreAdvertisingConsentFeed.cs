/*
 * Adapts the consent and advertising-identifier services to the feed that the waterfall source
 * listens to; event subscriptions go straight through to the consent service.
 */
using Vantrel.Privacy;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The consent feed of the running SDK's consent and advertising-identifier services.</summary>
internal sealed class CoreAdvertisingConsentFeed(IConsentService consent, IAdvertisingIdService advertisingIds) : IAdvertisingConsentFeed
{
    public event Action<ConsentType> ConsentChanged
    {
        add => consent.ConsentChanged += value;
        remove => consent.ConsentChanged -= value;
    }

    public ConsentStatus CurrentStatus()
    {
        var consents = consent.GetConsents(ConsentType.AdvertisingIdentifier);
        // With no consent record the status is Unknown, which keeps the waterfall source waiting.
        return consents is { Count: > 0 } ? consents.First().Status : ConsentStatus.Unknown;
    }

    public void StartAdvertisingIdQuery() => _ = advertisingIds.GetAdvertisingIdInfoAsync();
}
