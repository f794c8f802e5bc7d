using System.Globalization;

namespace Vantrel.BusinessLogic;

/// <summary>What counts as a revenue (a finite number of dollars, at least 0) and how revenue texts are read and written.</summary>
internal static class RevenueValues
{
    public static bool IsValid(double revenue) => double.IsFinite(revenue) && revenue >= 0;

    /// <summary>The text as a revenue, or null when it is no number or no valid revenue.</summary>
    public static double? Parse(string? text) =>
        double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) && IsValid(value) ? value : null;

    public static string Text(double revenue) => revenue.ToString(CultureInfo.InvariantCulture);

    /// <summary>The remote list's pieces, trimmed, empty pieces dropped.</summary>
    public static IEnumerable<string> ListPieces(string value) =>
        value.Split(",", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Whether the remote switch is present and reads "TRUE" (<paramref name="expected"/> true) or "FALSE", in any case.</summary>
    public static bool IsSwitch(IReadOnlyDictionary<string, string>? config, string key, bool expected) =>
        config is not null && config.TryGetValue(key, out var value)
        && string.Equals(value?.ToUpperInvariant(), expected ? "TRUE" : "FALSE", StringComparison.Ordinal);
}
