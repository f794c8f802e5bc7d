using System.Globalization;
using BenchSupport;

namespace Game.Bench;

/// <summary>
/// Boot to the first frame as whole processes (`--frames 1`), headless and in the window, each in turn with a hello
/// world: first the build output as `dotnet run` starts it, then the shipped build, published by the bench itself
/// with the options in Resort.App's project file.
/// </summary>
public static class BootBench
{
    private const int Runs = 7;
    private const double HeadlessGoalSeconds = 0.5;
    private const double WindowGoalSeconds = 0.8;

    public static void Run(bool withWindow)
    {
        Figures("build output", AppContext.BaseDirectory, withWindow);
        var published = Path.Combine(Path.GetTempPath(), "resort-published-" + Guid.NewGuid().ToString("N"));
        try
        {
            var project = Path.Combine(WholeProcess.SolutionDirectory(), "src", "Resort.App", "Resort.App.csproj");
            if (WholeProcess.Publish(project, published) is { } why)
                Console.WriteLine($"boot of the published build skipped: {why}");
            else
                Figures("published build", published, withWindow);
        }
        finally
        {
            if (Directory.Exists(published)) Directory.Delete(published, recursive: true);
        }
    }

    private static void Figures(string build, string directory, bool withWindow)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "resort-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            Report($"boot to first frame, headless, {build}", HeadlessGoalSeconds,
                WholeProcess.Paired(WholeProcess.Launcher(directory, "Resort.App", "--headless", "--frames", "1", "--data-dir", dataDirectory), WholeProcess.HelloWorld(), Runs));
            if (withWindow)
                Report($"boot to first frame, window 540x960, {build}", WindowGoalSeconds,
                    WholeProcess.Paired(WholeProcess.Launcher(directory, "Resort.App", "--frames", "1", "--data-dir", dataDirectory), WholeProcess.HelloWorld(), Runs));
        }
        finally
        {
            if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        }
    }

    private static void Report(string label, double goalSeconds, PairedFigure figure) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label} (whole process, {Runs} runs paired with a hello world): {figure.Describe("hello world")}; goal {goalSeconds:F1} s {(figure.Seconds <= goalSeconds ? "met" : "NOT met")}"));
}
