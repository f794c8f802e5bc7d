namespace Vantrel.Advertisements.Selectors.PatternSelector;

/// <summary>The tracking texts and analytics event names of the selection reasons.</summary>
public static class CrossPromoSelectionReasonExtensions
{
    /// <summary>
    /// CrossPromoNotSelected has no arm of its own and gives "unknown", as an undefined value
    /// would; PatternSelector skips tagging for that reason.
    /// </summary>
    public static string GetTrackingString(this SelectionReason reason) => reason switch
    {
        SelectionReason.PreFill => "pre-fill",
        SelectionReason.NoFill => "no-fill",
        SelectionReason.EcpmFill => "ecpm-fill",
        SelectionReason.PatternFill => "pattern-fill",
        SelectionReason.PayerPatternFill => "payer-pattern-fill",
        SelectionReason.FallbackFill => "fallback-fill",
        SelectionReason.OfflineFill => "offline-fill",
        SelectionReason.MisconfigurationFill => "misconfiguration-fill",
        _ => "unknown",
    };

    /// <summary>
    /// ParametersLoader gets here for fallback reasons only, so the eCPM and pattern names are not
    /// sent by that path.
    /// </summary>
    public static string GetFirebaseEventName(this SelectionReason reason) => reason switch
    {
        SelectionReason.PreFill => "cp_pre_fill",
        SelectionReason.NoFill => "cp_no_fill",
        SelectionReason.EcpmFill => "cp_ecpm_fill",
        SelectionReason.PatternFill => "cp_pattern_fill",
        SelectionReason.PayerPatternFill => "cp_payer-pattern_fill",
        SelectionReason.FallbackFill => "cp_fallback_fill",
        SelectionReason.OfflineFill => "cp_offline_fill",
        SelectionReason.MisconfigurationFill => "cp_misconfiguration_fill",
        _ => "cp_unknown",
    };

    /// <summary>A fill in place of the mediation impression that is worth reporting.</summary>
    public static bool IsFallbackFill(this SelectionReason reason) =>
        reason is SelectionReason.PreFill or SelectionReason.NoFill or SelectionReason.FallbackFill or SelectionReason.OfflineFill or SelectionReason.MisconfigurationFill;
}
