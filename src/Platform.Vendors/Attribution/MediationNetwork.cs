namespace Platform.Vendors.Attribution;

/// <summary>The mediation platform an ad-revenue record came through.</summary>
public enum MediationNetwork
{
    IronSource = 2,
    ApplovinMax = 3,
    Custom = 13,
    DirectMonetization = 14,
}
