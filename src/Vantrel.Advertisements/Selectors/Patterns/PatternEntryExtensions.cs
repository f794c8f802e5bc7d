namespace Vantrel.Advertisements.Selectors;

/// <summary>The letters of the pattern texts.</summary>
public static class PatternEntryExtensions
{
    /// <summary>o and O are a second way of writing the (OpenRTB) bidding step.</summary>
    public static PatternEntry ToPatternEntry(this char c) => c switch
    {
        'm' or 'M' => PatternEntry.Mediation,
        'c' or 'C' => PatternEntry.CrossPromotion,
        'b' or 'B' or 'o' or 'O' => PatternEntry.Bidding,
        _ => PatternEntry.Invalid,
    };

    public static char GetChar(this PatternEntry entry) => entry switch
    {
        PatternEntry.Invalid => 'i',
        PatternEntry.Mediation => 'm',
        PatternEntry.CrossPromotion => 'c',
        PatternEntry.Bidding => 'b',
        _ => throw new ArgumentOutOfRangeException(nameof(entry), entry, null),
    };
}
