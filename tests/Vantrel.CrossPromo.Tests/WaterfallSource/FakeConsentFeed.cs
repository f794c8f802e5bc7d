/*
 * Lets a test play the consent provider: it sets the status, and Change stores the new value
 * before raising the event, so a handler that calls CurrentStatus already reads it.
 */
using Vantrel.CrossPromo.WaterfallSource;
using Vantrel.Privacy;

namespace Vantrel.CrossPromo.Tests.WaterfallSource;

internal sealed class FakeConsentFeed : IAdvertisingConsentFeed
{
    public event Action<ConsentType>? ConsentChanged;

    public ConsentStatus Status { get; set; }

    public int Subscribers => ConsentChanged?.GetInvocationList().Length ?? 0;

    public ConsentStatus CurrentStatus() => Status;

    public void StartAdvertisingIdQuery()
    {
    }

    public void Change(ConsentStatus status)
    {
        Status = status;
        ConsentChanged?.Invoke(ConsentType.AdvertisingIdentifier);
    }
}
