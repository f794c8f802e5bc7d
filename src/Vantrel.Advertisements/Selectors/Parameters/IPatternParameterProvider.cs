namespace Vantrel.Advertisements.Selectors.PatternSelector;

/// <summary>Everything that steers the pattern selector of one ad unit.</summary>
public interface IPatternParameterProvider
{
    /// <summary>Raised whenever the parameters or the players' state changed.</summary>
    Action? ParametersChanged { get; set; }

    bool EcpmOn { get; }

    bool PayerPatternOn { get; }

    string PayerPatternString { get; }

    string DefaultPatternString { get; }

    /// <summary>Per thousand impressions.</summary>
    double EcpmThreshold { get; }

    string AdUnit { get; }

    bool DidUserBuySomething { get; }

    bool PersistData { get; }

    bool UseOpenRtbInNoFill { get; }

    /// <summary>In US dollars.</summary>
    float OpenRtbBidFloor { get; }

    IPatternPlayer<PatternEntry>? PayerPatternPlayer { get; }

    IPatternPlayer<PatternEntry>? DefaultPatternPlayer { get; }

    IPatternPlayer<PatternEntry>? CurrentPlayer { get; set; }

    /// <summary>The time-out of one selection step, in milliseconds.</summary>
    int TimeoutMs { get; }

    void OnSuccessfulImpression();

    Task EnsureConfigLoaded(CancellationToken token);

    void ReportSelectedProvider(MissedImpressionReport report);
}
