namespace Vantrel.Privacy;

public enum ConsentStatus
{
    /// <summary>Nothing was asked yet, or the answer has not arrived.</summary>
    Unknown = 0,
    Granted = 1,
    Denied = 2,
    /// <summary>This consent cannot be asked in the present configuration.</summary>
    Unavailable = 3,
}
