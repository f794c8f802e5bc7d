/*
 * Checks the program in a real window on the virtual display. The two picture tests share the
 * single run of the class fixture and compare pixels of its last frame. The others start a program
 * of their own, because they destroy its window, make its screenshot fail or take its display
 * away, and then check the exit code and the output.
 */
using Engine;
using Resort.App.Startup;
using Resort.App.Tests.Support;
using Resort.Game.Content.Scenes;
using Resort.Game.Content.Templates;
using Resort.Game.Tests.Support;
using WindowTestSupport;

namespace Resort.App.Tests.Program;

public class WindowedRunTests : IClassFixture<WindowedProgramRun>, IDisposable
{
    private readonly WindowedProgramRun _run;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this directory is fresh every
    /// time while the fixture's run is shared.
    /// </summary>
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-app-").FullName;

    public WindowedRunTests(WindowedProgramRun run) => _run = run;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [WindowFact]
    public void The_last_frame_shows_the_island_lit_from_above_in_the_default_window()
    {
        var frame = Screenshot();

        // Half of the 1080×1920 reference in both directions.
        Assert.Equal((540, 960), (frame.Width, frame.Height));
        // The player stands in the middle; the sand around it is lit from above.
        Assert.True(frame.IsNear(270, 700, IslandLook.Sand, 30), frame.Describe(270, 700));
    }

    [WindowFact]
    public void The_last_frame_shows_the_hud_with_the_money_panel_over_the_island()
    {
        var frame = Screenshot();

        // The HUD is drawn at half the 1080×1920 reference: the money panel spans (16, 20)..(181, 72), its coin centred at (43, 46).
        // The panel is 80 % opaque over the sea, which the camera looking ahead of the player shows at the top.
        Assert.True(frame.IsNear(150, 30, Color.Lerp(IslandLook.Sea, GameSprites.PanelColor, 0.8f), 30), frame.Describe(150, 30));
        Assert.True(frame.IsNear(43, 46, Color.FromHex("#FFD23F"), 40), frame.Describe(43, 46));
        // Sand at a point far below the panel shows that the island is still visible under the
        // HUD.
        Assert.True(frame.IsNear(270, 800, IslandLook.Sand, 45), frame.Describe(270, 800));
    }

    [WindowFact]
    public void A_window_destroyed_from_outside_ends_the_run_through_its_quit_hooks_with_exit_code_0()
    {
        var display = VirtualDisplay.Shared.Name!;
        QuestSaves.Complete(_dataDirectory);
        ConsentPreset.Write(_dataDirectory, granted: true);
        using var program = ProgramProcess.StartWindowed(display, _dataDirectory);
        // Destroying the window waits for this line, so that it hits a program that has finished
        // starting and not one still opening its window.
        program.WaitForOutput("AppBootstrapper: Sistemler ve Servisler Hazır!");

        // The window is found by the default title. A count of 0 would mean that nothing was
        // destroyed, and the exit below would prove nothing.
        Assert.Equal(1, XWindows.Destroy(display, new Engine.Desktop.Window.WindowOptions().Title));

        // Xlib's own handler would end the process with 1 at the first drawing call into the lost window.
        Assert.True(program.WaitForExit() == 0, program.Errors + program.Output);
        // Read after the exit, since WaitForExit also waits for the output reader to reach the
        // end.
        Assert.Contains("The window was closed from outside; the game quits.", program.Output);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_the_reason()
    {
        // A plain file in the place of a folder blocks the path even for root, which file
        // permissions would not.
        var notADirectory = Path.Combine(_dataDirectory, "taken");
        File.WriteAllText(notADirectory, "a file where the screenshot's folder would go");

        var (exitCode, _, errors) = ProgramProcess.RunWindowed(VirtualDisplay.Shared.Name, _dataDirectory, "--frames", "5", "--screenshot", Path.Combine(notADirectory, "shot.png"));

        Assert.Equal(ResortProgram.FailureExitCode, exitCode);
        Assert.Contains("The screenshot could not be saved to", errors);
    }

    /// <summary>
    /// Null leaves DISPLAY unset, while :4987 names a display that no server is expected to answer
    /// on. Neither case needs the virtual display.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4987")]
    public void Without_a_reachable_display_the_window_run_explains_and_fails(string? display)
    {
        var (exitCode, _, errors) = ProgramProcess.RunWindowed(display, _dataDirectory, "--frames", "5");

        Assert.Equal(ResortProgram.FailureExitCode, exitCode);
        Assert.Contains("No display", errors);
    }

    private Png Screenshot()
    {
        // Checked first, so that a failed run reports its own errors and not just a missing
        // picture.
        Assert.True(_run.ExitCode == 0, _run.Errors);
        return _run.Screenshot ?? throw new InvalidOperationException("The run saved no screenshot.\n" + _run.Errors);
    }
}
