using System.Globalization;
using System.Text;

namespace Vantrel.CrossPromo;

/// <summary>
/// The pattern-selector parameters of one ad unit, as the cross-promotion server delivers them ("selectorData") and
/// as the pattern selector's settings hold them; the field names are the keys.
/// </summary>
[Serializable]
public class SelectorData
{
    public const string InitialDefaultPattern = "mmmm";
    public const string InitialPayerPattern = "mcm";

    public string? adUnit;
    public string defaultPattern = InitialDefaultPattern;
    public bool payerPatternOn;
    public string payerPattern = InitialPayerPattern;
    public bool ecpmOn;
    public float ecpmThreshold;
    public int timeoutMs;
    public bool loopPayerPattern;
    public bool persistData = true;
    public bool useOpenRtbInNoFill = true;
    public float openRtbBidFloor;

    /// <summary>Only what differs from the initial patterns and the eCPM switch, then the time-out; numbers as the player reads them.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        if (defaultPattern != InitialDefaultPattern)
            text.Append("D: ").Append(defaultPattern).Append(", ");
        if (payerPattern != InitialPayerPattern)
            text.Append("Payer: ").Append(payerPattern).Append(", ");
        if (ecpmOn)
            text.Append(CultureInfo.CurrentCulture, $"eCPM: {ecpmThreshold}, ");
        text.Append(CultureInfo.CurrentCulture, $"Timeout: {timeoutMs}, ");
        return text.ToString();
    }
}
