namespace Platform.Vendors.Mediation;

internal static class MediationFormatLabels
{
    /// <summary>The format as the SDK names it in ad info and impression data.</summary>
    public static string Label(this MediationFormat format) => format switch
    {
        MediationFormat.Interstitial => "interstitial",
        MediationFormat.Rewarded => "rewarded",
        _ => "banner",
    };
}
