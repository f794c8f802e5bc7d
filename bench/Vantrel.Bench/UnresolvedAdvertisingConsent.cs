using Vantrel.CrossPromo.WaterfallSource;
using Vantrel.Privacy;

namespace Vantrel.Bench;

/// <summary>A consent that stays unresolved, so the queue source asks the server for nothing on its own.</summary>
internal sealed class UnresolvedAdvertisingConsent : IAdvertisingConsentFeed
{
    public event Action<ConsentType>? ConsentChanged
    {
        add { }
        remove { }
    }

    public ConsentStatus CurrentStatus() => ConsentStatus.Unknown;

    public void StartAdvertisingIdQuery()
    {
    }
}
