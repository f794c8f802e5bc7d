namespace Vantrel.Privacy;

/// <summary>The kinds of consent: legal (one decision per outside service) and the device's advertising identifier.</summary>
[Flags]
public enum ConsentType
{
    None = 0,
    Legal = 1,
    AdvertisingIdentifier = 2,
    All = Legal | AdvertisingIdentifier,
}
