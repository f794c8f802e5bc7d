using Engine.Storage;
using Resort.App.Startup;
using Resort.App.Tests.Support;
using Vantrel;

namespace Resort.App.Tests.Program;

/// <summary>The real program, headless in a child process, seen through its exit code, its output and its data directory.</summary>
public class ProgramRunTests : IDisposable
{
    private const string SdkStarted = "'Core' initialization finished with success.";
    private const string GameStarted = "AppBootstrapper: Sistemler ve Servisler Hazır!";

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-app-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    private string LogFile => Path.Combine(_dataDirectory, Engine.App.Application.LogFileName);

    private static string[] ErrorLines(string log) =>
        log.Split('\n').Where(line => line.Contains("Error: ", StringComparison.Ordinal) || line.Contains("Exception: ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_headless_run_starts_the_sdk_and_the_game_without_errors_and_keeps_its_data_in_the_data_directory()
    {
        var (exitCode, output, errors) = ProgramProcess.Run(_dataDirectory, frames: 120);

        Assert.True(exitCode == 0, errors);
        var log = File.ReadAllText(LogFile);
        Assert.Contains(SdkStarted, log);
        Assert.Contains(GameStarted, log);
        // Without --seed the run's seed comes from the clock and is kept, so the run can be repeated.
        Assert.Matches(@"Random seed: -?\d+", log);
        Assert.Contains(SdkStarted, output);
        Assert.Empty(ErrorLines(log));
        Assert.Equal("", errors);
        Assert.True(File.Exists(Path.Combine(_dataDirectory, KeyValueStore.DefaultFileName)));
        using var store = KeyValueStore.Open(_dataDirectory);
        Assert.Equal(1, store.GetInt("SessionCount"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_patch_is_applied_when_its_build_digest_matches_and_dropped_otherwise(bool matching)
    {
        // The patch lets only warnings and errors through the SDK's logger, so its success line goes quiet.
        const string patch = "{\"logger\":{\"releaseBuildFilterSettings\":{\"typeFilter\":6},\"devBuildFilterSettings\":{\"typeFilter\":6}}}";
        var patchFile = Path.Combine(_dataDirectory, ConfigTools.LastPatchFilename);
        File.WriteAllText(patchFile, patch);
        using (var store = KeyValueStore.Open(_dataDirectory))
        {
            store.SetString(ConfigTools.PatchedConfigHashKey, matching ? ConfigTools.BuildHash : "digest-of-another-build");
            store.SetString(ConfigTools.LastPatchIdKey, Vantrel.Utility.CryptographyUtility.MD5(patch));
        }

        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory, frames: 60);

        Assert.True(exitCode == 0, errors);
        var log = File.ReadAllText(LogFile);
        Assert.Contains(GameStarted, log);
        Assert.Equal(!matching, log.Contains(SdkStarted, StringComparison.Ordinal));
        Assert.Equal(matching, File.Exists(patchFile));
        Assert.Empty(ErrorLines(log));
    }

    [Fact]
    public void Each_run_counts_as_one_more_session()
    {
        Assert.Equal(0, ProgramProcess.Run(_dataDirectory).ExitCode);
        Assert.Equal(0, ProgramProcess.Run(_dataDirectory).ExitCode);

        using var store = KeyValueStore.Open(_dataDirectory);
        Assert.Equal(2, store.GetInt("SessionCount"));
    }

    [Fact]
    public void A_polite_kill_ends_the_run_through_the_quit_hooks_with_exit_code_0()
    {
        using var program = ProgramProcess.Start(_dataDirectory);
        program.WaitForOutput(GameStarted);

        program.Terminate();

        // Killed by the signal itself, the process would end with 128 + 15.
        Assert.True(program.WaitForExit() == 0, program.Errors);
        Assert.Empty(ErrorLines(File.ReadAllText(LogFile)));
        Assert.Equal(0, ProgramProcess.Run(_dataDirectory).ExitCode);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    public void An_unusable_data_directory_ends_the_start_with_exit_1_and_the_reason(string shape)
    {
        File.WriteAllText(Path.Combine(_dataDirectory, "file"), "not a directory");
        var dataDirectory = Path.Combine(_dataDirectory, shape);

        var (exitCode, _, errors) = ProgramProcess.Run(dataDirectory);

        Assert.Equal(ResortProgram.FailureExitCode, exitCode);
        Assert.Contains($"The data directory \"{dataDirectory}\" cannot be used", errors);
    }
}
