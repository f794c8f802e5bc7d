/*
 * Supplies a fresh set of pattern parameters, which PatternSelectorConfigNode uses as its initial
 * manual settings and again when validation finds none.
 */
using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.Selectors;

/// <summary>The built-in pattern parameters.</summary>
public static class SelectorDataCreator
{
    /// <summary>
    /// In milliseconds, so 45 seconds; it goes into timeoutMs of each new record.
    /// </summary>
    public const int DefaultTimeout = 45000;

    /// <summary>A new record on every call, never shared.</summary>
    public static SelectorData CreateDefaultSelector() => new()
    {
        defaultPattern = "m",
        payerPatternOn = false,
        payerPattern = "cmm",
        ecpmOn = false,
        ecpmThreshold = 0.01f,
        timeoutMs = DefaultTimeout,
        loopPayerPattern = false,
        persistData = true,
        useOpenRtbInNoFill = true,
        openRtbBidFloor = 0,
        adUnit = null,
    };
}
