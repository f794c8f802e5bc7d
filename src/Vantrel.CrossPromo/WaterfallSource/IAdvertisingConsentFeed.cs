using Vantrel.Privacy;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>What the queue source needs of the consent and advertising-identifier services.</summary>
internal interface IAdvertisingConsentFeed
{
    /// <summary>Raised with the kind of consent that changed.</summary>
    event Action<ConsentType> ConsentChanged;

    /// <summary>The first advertising-identifier consent's status; Unknown when there is none.</summary>
    ConsentStatus CurrentStatus();

    /// <summary>Starts the identifier query early, so the later fetch finds it running or done.</summary>
    void StartAdvertisingIdQuery();
}
