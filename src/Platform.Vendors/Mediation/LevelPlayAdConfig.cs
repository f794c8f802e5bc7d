namespace Platform.Vendors.Mediation;

/// <summary>What an ad object is created with: a bid floor as an eCPM (US dollars per thousand impressions), or none.</summary>
public abstract class LevelPlayAdConfig
{
    public double? BidFloor { get; protected init; }
}
