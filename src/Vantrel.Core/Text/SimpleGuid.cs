/*
 * Makes random identifiers of a given length and also counts through identifiers in order.
 * NextGuid adds one to the previous numeral, with the order of Chars as the order of digits, and
 * NextGuidOfLength starts that count at a given length.
 */
namespace Vantrel.Utility;

/// <summary>Short identifiers as base-62 numerals.</summary>
public static class SimpleGuid
{
    public const string Chars = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public static string NewGuid(int length)
    {
        var random = new Random();
        return string.Create(length, random, (span, r) =>
        {
            for (var i = 0; i < span.Length; i++)
                span[i] = Chars[r.Next(Chars.Length)];
        });
    }

    public static string FirstGuid(int length) => new('0', length);

    public static string NextGuid(string? previousGuid) => NextGuid(previousGuid, -1);

    public static string NextGuid(string? previousGuid, int maxLength)
    {
        if (string.IsNullOrEmpty(previousGuid))
            return "0";
        var digits = previousGuid.ToCharArray();
        for (var i = digits.Length - 1; i >= 0; i--)
        {
            // The highest digit carries to the left: "0z" becomes "10" and "Az" becomes "B0".
            if (digits[i] == Chars[^1])
                continue;
            digits[i] = Chars[Chars.IndexOf(digits[i]) + 1];
            for (var j = i + 1; j < digits.Length; j++)
                digits[j] = '0';
            return new string(digits);
        }

        // Only highest digits remain: "zz" grows to "000" unless maxLength is 2 or less; a
        // maxLength below 1 sets no limit.
        if (maxLength >= 1 && digits.Length >= maxLength)
            throw new InvalidOperationException("Unable to create next guid within provided length.");
        return new string('0', digits.Length + 1);
    }

    /// <summary>
    /// A shorter previous value is dropped, not padded: "zz" with length 3 gives "000".
    /// </summary>
    public static string NextGuidOfLength(string? previousGuid, int length) =>
        string.IsNullOrEmpty(previousGuid) || previousGuid.Length < length ? FirstGuid(length) : NextGuid(previousGuid, length);
}
