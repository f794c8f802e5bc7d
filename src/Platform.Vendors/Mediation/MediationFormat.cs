/*
 * Tells the two full-screen ad kinds from the banner strip.
 */
namespace Platform.Vendors.Mediation;

public enum MediationFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
