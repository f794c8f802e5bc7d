namespace Vantrel.Advertisements.Selectors;

/// <summary>One step of an ad pattern: the kind of provider that fills one impression.</summary>
public enum PatternEntry
{
    Invalid = 0,
    Mediation = 1,
    CrossPromotion = 2,
    Bidding = 3,
}
