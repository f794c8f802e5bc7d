using System.Globalization;

namespace Resort.Game.Framework.Utilities;

public static class IntExtensions
{
    /// <summary>A short text with a thousands suffix, cut (never rounded) to one decimal: 1999 gives 1.9K.</summary>
    public static string LargeIntToString(this int value)
    {
        // The sign is kept apart from the digits, so -1234 reads -1.2K.
        var sign = value < 0 ? "-" : "";
        var digits = Math.Abs((long)value).ToString(CultureInfo.InvariantCulture);
        var n = digits.Length;
        if (n < 4) return sign + digits;
        var (suffix, cut) = n switch
        {
            <= 6 => ("K", 3),
            <= 9 => ("M", 6),
            <= 12 => ("B", 9),
            <= 15 => ("T", 12),
            _ => ("Q", 15),
        };
        return sign + digits[..(n - cut)] + "." + digits[n - cut] + suffix;
    }
}
