using System.Globalization;
using System.Text.RegularExpressions;
using BenchSupport;

namespace Vantrel.Bench;

/// <summary>
/// Figures of fresh processes. The SDK's first start (`--sdk-first-start [start-up record's directory]`) as whole
/// processes in turn with a hello world and as the main-thread time the process measures itself, for the build
/// output and for this bench published as the game ships, each without and with the start-up record; and the tester overlay's first bind (`--overlay-first-bind`) in the published build, which
/// holds its bar there: the build a tester opens it in runs precompiled code, not code compiled as it first runs.
/// </summary>
internal static partial class PublishedBuildBenchmark
{
    private const int Runs = 7;
    private const double FirstStartGoalMilliseconds = 50;
    private const double BindBarMilliseconds = 50;

    [GeneratedRegex(@"(Core first start|Overlay first bind) (?<ms>[0-9.]+) ms", RegexOptions.ExplicitCapture, matchTimeoutMilliseconds: 1000)]
    private static partial Regex TimingLine();

    public static void Run()
    {
        ReportFirstStart("build output", AppContext.BaseDirectory, isShipped: false);
        var published = Path.Combine(Path.GetTempPath(), "vantrel-bench-published-" + Guid.NewGuid().ToString("N"));
        try
        {
            var project = Path.Combine(WholeProcess.SolutionDirectory(), "bench", "Vantrel.Bench", "Vantrel.Bench.csproj");
            if (WholeProcess.Publish(project, published) is { } why)
            {
                Console.WriteLine($"Published build skipped: {why}");
                Bars.Holds("Tester overlay (headless), frame of the first bind, published build: the build was published", false);
                return;
            }
            ReportFirstStart("published build", published, isShipped: true);
            var bind = WholeProcess.Paired(WholeProcess.Launcher(published, "Vantrel.Bench", "--overlay-first-bind"), WholeProcess.HelloWorld(), Runs);
            Bars.Under($"Tester overlay (headless), frame of the first bind, published build, median of {Runs} fresh processes", MedianTiming(bind), BindBarMilliseconds);
        }
        finally
        {
            if (Directory.Exists(published)) Directory.Delete(published, recursive: true);
        }
    }

    // As a machine's first launch (no start-up record yet) and as every later one, which replays the record the
    // launch before left (the unmeasured first run of the pairs leaves the first); the goal is held by the later
    // launch timed as the program's boot leaves it, the workers' preparation ended.
    private static void ReportFirstStart(string build, string directory, bool isShipped)
    {
        var profile = Directory.CreateTempSubdirectory("vantrel-bench-profile-").FullName;
        try
        {
            var later = Measure(directory, profile);
            var median = MedianTiming(later);
            // The goal is the shipped build's; the build output's figure is printed beside it.
            var goal = isShipped ? string.Create(CultureInfo.InvariantCulture, $" (goal {FirstStartGoalMilliseconds:F0} ms {(median <= FirstStartGoalMilliseconds ? "met" : "NOT met")})") : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"SDK first start, {build}, a later launch: main thread {median:F1} ms in the process{goal}; whole process {later.Describe("hello world")}"));
            var first = Measure(directory);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"SDK first start, {build}, a machine's first launch (no start-up record): main thread {MedianTiming(first):F1} ms in the process; whole process {first.Describe("hello world")}"));
            var straight = Measure(directory, profile, CoreStartUpBenchmark.StraightOption);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"SDK first start, {build}, a later launch started at once, the workers still preparing: main thread {MedianTiming(straight):F1} ms in the process"));
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    private static PairedFigure Measure(string directory, params string[] options) =>
        WholeProcess.Paired(WholeProcess.Launcher(directory, "Vantrel.Bench", ["--sdk-first-start", .. options]), WholeProcess.HelloWorld(), Runs);

    // The median of the times the processes printed of themselves.
    private static double MedianTiming(PairedFigure figure)
    {
        var times = figure.Outputs
            .Select(output => TimingLine().Match(output))
            .Where(match => match.Success)
            .Select(match => double.Parse(match.Groups["ms"].Value, CultureInfo.InvariantCulture))
            .Order().ToArray();
        return times.Length > 0 ? times[times.Length / 2] : double.NaN;
    }
}
