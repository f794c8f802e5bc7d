namespace Vantrel.Advertisements.Selectors.PatternSelector;

/// <summary>Why the last selection filled the unit as it did.</summary>
public enum SelectionReason
{
    CrossPromoNotSelected = 0,
    PreFill = 1,
    NoFill = 2,
    EcpmFill = 3,
    PatternFill = 4,
    PayerPatternFill = 5,
    FallbackFill = 6,
    OfflineFill = 7,
    MisconfigurationFill = 8,
}
