/*
 * Runs the whole program and checks what it leaves behind: the session count in its store, or a
 * screenshot of its window. Headless runs go through ResortProgram.Run inside the test process,
 * while windowed runs start a separate dotnet process on the virtual display that the class
 * fixture provides. Both get the test's own temporary data directory, which is deleted afterwards.
 * The store is opened only once a run has ended, and the pixels are compared within a tolerance.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop.Tests;
using Engine.Storage;
using Resort.App.Startup;
using StbImageSharp;

namespace Resort.Game.Tests.Program;

public class ProgramTests : IDisposable, IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-game-").FullName;

    public ProgramTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [Fact]
    public void Session_count_counts_each_run_of_the_program()
    {
        // Both runs share one data directory, so the second has to find the count that the first
        // one saved.
        Assert.Equal(1, RunHeadlessAndReadSessionCount());
        Assert.Equal(2, RunHeadlessAndReadSessionCount());
    }

    [SkippableFact]
    public void The_window_shows_the_hud_with_the_money_panel_over_the_island()
    {
        // Skip.If ends the test here when there is no display, so the name is used below only when
        // one is running.
        Skip.If(_display.SkipReason is not null, _display.SkipReason);
        var screenshot = Path.Combine(_dataDirectory, "hud.png");

        var (exitCode, errors) = RunWindowed(_display.Name!, "--frames", "90", "--screenshot", screenshot, "--data-dir", _dataDirectory);

        Assert.True(exitCode == 0, errors);
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The HUD is drawn at half the 1080×1920 reference: the money panel spans (16, 20)..(181, 72), its coin centred at (43, 46).
        AssertNear(image, 150, 30, Color.FromHex("#464B54"), 30);
        AssertNear(image, 43, 46, Color.FromHex("#FFD23F"), 40);
        AssertNear(image, 270, 800, Color.FromHex("#F2D59B"), 45);
    }

    private int RunHeadlessAndReadSessionCount()
    {
        var errors = new StringWriter();
        var code = ResortProgram.Run(["--headless", "--frames", "20", "--data-dir", _dataDirectory], new StringWriter(), errors);
        Assert.True(code == 0, errors.ToString());
        // Closed again before the method returns, so the next run can open the same directory.
        using var store = KeyValueStore.Open(_dataDirectory);
        return store.GetInt("SessionCount");
    }

    private static void AssertNear(ImageResult image, int x, int y, Color expected, int tolerance)
    {
        // Pixels lie row by row with three bytes each: in a 540 wide image (150, 30) starts at (30
        // × 540 + 150) × 3 = 49050.
        var at = (y * image.Width + x) * 3;
        var (r, g, b) = (image.Data[at], image.Data[at + 1], image.Data[at + 2]);
        // Expected channels run from 0 to 1 and are scaled to bytes first. Red 0x46 is 70, so with
        // a tolerance of 30 anything from 40 to 100 passes.
        var near = Math.Abs(r - expected.R * 255) <= tolerance && Math.Abs(g - expected.G * 255) <= tolerance && Math.Abs(b - expected.B * 255) <= tolerance;
        Assert.True(near, $"({x}, {y}) is ({r}, {g}, {b}), expected near {expected}.");
    }

    // The display is this test run's own: xvfb-run -a can hand two parallel runs the same server.
    private static (int ExitCode, string Errors) RunWindowed(string display, params string[] args)
    {
        var program = typeof(ResortProgram).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // With this variable left in place the window could open on the desktop's Wayland session
        // instead of the display given here.
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DISPLAY"] = display;

        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; if one pipe filled up unread, the program
        // would block on writing and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The process is ended with its children before the test fails, so that nothing is
            // left running on the display.
            process.Kill(entireProcessTree: true);
            Assert.Fail("The program did not exit within two minutes.");
        }
        return (process.ExitCode, errors.Result + output.Result);
    }
}
