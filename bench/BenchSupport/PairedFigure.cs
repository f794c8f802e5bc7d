using System.Globalization;

namespace BenchSupport;

/// <summary>Medians in seconds of a command (A) and its yardstick (B) run in turn, and of their pairwise ratio.</summary>
/// <remarks><paramref name="Outputs"/> holds what A printed in each measured run.</remarks>
public sealed record PairedFigure(double Seconds, double YardstickSeconds, double Ratio, double FastestSeconds, double SlowestSeconds, IReadOnlyList<string> Outputs)
{
    public string Describe(string yardstick) => string.Create(CultureInfo.InvariantCulture,
        $"median {Seconds:F3} s (fastest {FastestSeconds:F3}, slowest {SlowestSeconds:F3}) beside {yardstick} {YardstickSeconds:F3} s: {Ratio:F1}x");
}
