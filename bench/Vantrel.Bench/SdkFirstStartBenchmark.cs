/*
 * Reports how long the SDK's first start takes in the build output and in a freshly published
 * build. Run calls Report for each directory; Report launches the bench there in turn with a hello
 * world and takes the median of the times the processes printed. The goal is only printed as met
 * or not, and a failed publish skips the second report.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using BenchSupport;

namespace Vantrel.Bench;

/// <summary>
/// The SDK's first start in a fresh process (`--sdk-first-start`), as whole processes in turn with a hello world and
/// as the main-thread time the process measures itself: first the build output, then this bench published as the
/// game ships.
/// </summary>
internal static partial class SdkFirstStartBenchmark
{
    private const int Runs = 7;
    private const double GoalMilliseconds = 50;

    /// <summary>
    /// Has to match the line the started process prints: "Core first start 42.5 ms" yields "42.5"
    /// in the group ms.
    /// </summary>
    [GeneratedRegex(@"Core first start (?<ms>[0-9.]+) ms", RegexOptions.ExplicitCapture, matchTimeoutMilliseconds: 1000)]
    private static partial Regex FirstStartLine();

    public static void Run()
    {
        Report("build output", AppContext.BaseDirectory);
        var published = Path.Combine(Path.GetTempPath(), "vantrel-bench-published-" + Guid.NewGuid().ToString("N"));
        try
        {
            var project = Path.Combine(WholeProcess.SolutionDirectory(), "bench", "Vantrel.Bench", "Vantrel.Bench.csproj");
            // Publish returns null on success and otherwise the reason it failed.
            if (WholeProcess.Publish(project, published) is { } why)
                Console.WriteLine($"SDK first start of the published build skipped: {why}");
            else
                Report("published build", published);
        }
        finally
        {
            // A failed publish may not have created the directory, and deleting a missing one
            // would throw.
            if (Directory.Exists(published)) Directory.Delete(published, recursive: true);
        }
    }

    private static void Report(string build, string directory)
    {
        var figure = WholeProcess.Paired(WholeProcess.Launcher(directory, "Vantrel.Bench", "--sdk-first-start"), WholeProcess.HelloWorld(), Runs);
        var inProcess = figure.Outputs
            .Select(output => FirstStartLine().Match(output))
            .Where(match => match.Success)
            .Select(match => double.Parse(match.Groups["ms"].Value, CultureInfo.InvariantCulture))
            .Order().ToArray();
        // Outputs without a timing line were dropped above, so there may be fewer than seven
        // times. Seven give index 3, the middle; none gives NaN, which fails the comparison with
        // the goal and so prints "NOT met".
        var median = inProcess.Length > 0 ? inProcess[inProcess.Length / 2] : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"SDK first start, {build}: main thread {median:F1} ms in the process (goal {GoalMilliseconds:F0} ms {(median <= GoalMilliseconds ? "met" : "NOT met")}); whole process {figure.Describe("hello world")}"));
    }
}
