/*
 * Carries one impression's networks, currency and revenue unchanged from the constructor to
 * AppsFlyer.logAdRevenue, which writes them to the call record; nothing is validated here.
 */
namespace Platform.Vendors.Attribution;

/// <summary>One ad impression's revenue for the attribution SDK.</summary>
public sealed class AFAdRevenueData(string monetizationNetwork, MediationNetwork mediationNetwork, string currencyIso4217Code, double eventRevenue)
{
    public string MonetizationNetwork { get; } = monetizationNetwork;

    public MediationNetwork MediationNetwork { get; } = mediationNetwork;

    public string CurrencyIso4217Code { get; } = currencyIso4217Code;

    public double EventRevenue { get; } = eventRevenue;
}
