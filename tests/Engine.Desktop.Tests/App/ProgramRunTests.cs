/*
 * Runs the whole game program and checks its exit code, messages, files and picture. The headless
 * case calls the program in this process, while the window cases go through RunProgram, which
 * starts a child process with a chosen display. Both kinds get the test's own temporary data
 * directory, which Dispose deletes.
 */
using System.Diagnostics;
using Engine.App;
using Resort.App.Scenes;
using Resort.App.Startup;

namespace Engine.Desktop.Tests.App;

[Collection(WindowCollection.Name)]
public class ProgramRunTests : IDisposable
{
    private readonly VirtualDisplay _display;
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees data saved by another.
    /// </summary>
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-app-").FullName;

    public ProgramRunTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [Fact]
    public void Headless_run_of_600_frames_exits_0_and_keeps_its_data_in_the_data_directory()
    {
        var errors = new StringWriter();

        // The captured error text becomes the assertion message below, so a non-zero code explains
        // itself.
        var code = ResortProgram.Run(["--headless", "--frames", "600", "--data-dir", _dataDirectory], new StringWriter(), errors);

        Assert.True(code == 0, errors.ToString());
        Assert.True(File.Exists(Path.Combine(_dataDirectory, "prefs.db")));
        Assert.True(File.Exists(Path.Combine(_dataDirectory, Application.LogFileName)));
    }

    /// <summary>
    /// Null leaves the child without a display variable; the other case names a display that must
    /// not be running on the machine.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4987")]
    public void Without_a_reachable_display_the_window_run_explains_and_fails(string? display)
    {
        var run = RunProgram(display, "--frames", "5");

        Assert.Equal(ResortProgram.FailureExitCode, run.ExitCode);
        Assert.Contains("No display", run.Errors);
    }

    [SkippableFact]
    public void Window_run_writes_a_screenshot_of_the_island_and_exits_0()
    {
        Skip.If(_display.SkipReason is not null, _display.SkipReason);
        // The "shots" folder does not exist yet, so the program has to create it before saving.
        var screenshot = Path.Combine(_dataDirectory, "shots", "out.png");

        var run = RunProgram(_display.Name, "--frames", "120", "--screenshot", screenshot);

        Assert.True(run.ExitCode == 0, run.Errors);
        var frame = Png.Load(screenshot);
        Assert.Equal((540, 960), (frame.Width, frame.Height));
        // The player stands in the middle; the sand around it is lit from above.
        Assert.True(frame.IsNear(270, 700, PlainIsland.Sand, 30), frame.Describe(270, 700));
    }

    private (int ExitCode, string Errors) RunProgram(string? display, params string[] args)
    {
        var program = typeof(ResortProgram).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(_dataDirectory);
        // The child inherits this process's environment, so both variables are removed first;
        // otherwise the null case could still reach the developer's own display.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) start.Environment["DISPLAY"] = display;

        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs. If one filled up, the child would block on
        // writing and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The program did not exit within two minutes.");
        }
        // Output follows the errors in one string, so a check on Errors also matches text the
        // program wrote to standard output.
        return (process.ExitCode, errors.Result + output.Result);
    }
}
