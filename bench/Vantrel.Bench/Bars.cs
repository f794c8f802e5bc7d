using System.Globalization;

namespace Vantrel.Bench;

/// <summary>
/// Every bar the exit code checks, printed as it is checked and again in one list at the end, so that a failed run
/// shows which figure missed which bar.
/// </summary>
internal static class Bars
{
    private static readonly List<(string Line, bool Met)> Checked = [];

    public static bool Under(string figure, double milliseconds, double barMilliseconds) =>
        Record($"{figure}: {milliseconds.ToString("F3", CultureInfo.InvariantCulture)} ms, bar under {barMilliseconds.ToString(CultureInfo.InvariantCulture)} ms", milliseconds < barMilliseconds);

    public static bool AtLeast(string figure, double value, double bar) =>
        Record($"{figure}: {value.ToString("F2", CultureInfo.InvariantCulture)}, bar at least {bar.ToString("F2", CultureInfo.InvariantCulture)}", value >= bar);

    public static bool Holds(string condition, bool met) => Record(condition, met);

    /// <summary>Prints the list and gives the process's exit code: 0 when every bar was met.</summary>
    public static int Report()
    {
        Console.WriteLine($"Bars checked by the exit code ({Checked.Count(c => c.Met)} of {Checked.Count} met):");
        foreach (var (line, met) in Checked)
            Console.WriteLine($"  {(met ? "met   " : "MISSED")} {line}");
        return Checked.TrueForAll(c => c.Met) ? 0 : 1;
    }

    private static bool Record(string line, bool met)
    {
        Checked.Add((line, met));
        Console.WriteLine($"Bar {(met ? "met" : "MISSED")}: {line}");
        return met;
    }
}
