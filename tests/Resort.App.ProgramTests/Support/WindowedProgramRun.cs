using Resort.Game.Tests.Support;
using WindowTestSupport;

namespace Resort.App.Tests.Support;

/// <summary>
/// One windowed run of the program that quits after a set number of frames and saves a screenshot of the last
/// one, shared by the tests that read it: starting a window is the slowest thing these tests do. The quest chain
/// counts as played through, so the island shows without a tutorial or camera focus over it.
/// </summary>
public sealed class WindowedProgramRun : IDisposable
{
    public const int Frames = 120;

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-window-").FullName;

    public WindowedProgramRun()
    {
        // Without a display the tests that read this run are skipped.
        if (VirtualDisplay.Shared.SkipReason is not null) return;
        QuestSaves.Complete(_dataDirectory);
        // These tests look at the island: the consent layer over it has tests of its own.
        ConsentPreset.Write(_dataDirectory, granted: true);
        var screenshot = Path.Combine(_dataDirectory, "shots", "last.png");
        (ExitCode, _, Errors) = ProgramProcess.RunWindowed(VirtualDisplay.Shared.Name, _dataDirectory, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", screenshot);
        if (File.Exists(screenshot)) Screenshot = Png.Load(screenshot);
    }

    public int ExitCode { get; }

    public string Errors { get; } = "";

    public Png? Screenshot { get; }

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);
}
