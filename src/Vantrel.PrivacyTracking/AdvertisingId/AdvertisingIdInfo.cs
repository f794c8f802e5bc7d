namespace Vantrel.Privacy;

/// <summary>The device's answer about its advertising identifier and its limit-ad-tracking setting.</summary>
public class AdvertisingIdInfo
{
    /// <summary>The platform could be asked; every answer of the Android bridge sets it.</summary>
    public bool IsSupported { get; set; }

    public string? Id { get; set; }

    /// <summary>Denied when ad tracking is limited, else granted; unknown in a record nobody filled.</summary>
    public ConsentStatus ConsentStatus { get; set; }

    public string? ErrorMessage { get; set; }
}
