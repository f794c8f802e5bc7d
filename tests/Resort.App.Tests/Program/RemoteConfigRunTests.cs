/*
 * Runs the program through ProgramProcess on a temporary data directory and judges the remote
 * fetch by the log file left there.
 */
using Resort.App.Tests.Support;

namespace Resort.App.Tests.Program;

/// <summary>The remote values of the data directory reach the game in a real headless run.</summary>
public sealed class RemoteConfigRunTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-remote-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [Fact]
    public void The_game_fetches_the_remote_values_once_the_sdk_has_started()
    {
        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory, frames: 600);

        // The exit code comes first, with the error output as its message, so a failed run shows
        // its cause before the log is read.
        Assert.True(exitCode == 0, errors);
        var log = File.ReadAllText(Path.Combine(_dataDirectory, Engine.App.Application.LogFileName));
        Assert.Contains("Fetching status change: 'Success'.", log);
        Assert.Contains("Firebase fetch success", log);
        Assert.DoesNotContain("Firebase fetch failed", log);
    }
}
