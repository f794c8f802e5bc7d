/*
 * Runs the program headless in a child process and judges it from outside, by exit code, output,
 * log and stored data. Most tests go through ProgramProcess with a temporary data directory; the
 * two that need a special environment or raw argument bytes go through RunThroughShell. The
 * key-value store is opened here only before a run or after it has ended, to prepare a patch or to
 * read the session count.
 */
using Engine.Storage;
using Engine.Threading;
using Resort.App.Startup;
using Resort.App.Tests.Support;
using Vantrel;

namespace Resort.App.Tests.Program;

/// <summary>The real program, headless in a child process, seen through its exit code, its output and its data directory.</summary>
public class ProgramRunTests : IDisposable
{
    private const string SdkStarted = "'Core' initialization finished with success.";
    /// <summary>
    /// Matched literally, both in the log and as the signal that the game is up, so it has to stay
    /// exactly as the program prints it.
    /// </summary>
    private const string GameStarted = "AppBootstrapper: Sistemler ve Servisler Hazır!";

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-app-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    private string LogFile => Path.Combine(_dataDirectory, Engine.App.Application.LogFileName);

    /// <summary>
    /// Matching is case-sensitive and needs the colon and the space: "InvalidOperationException: x"
    /// counts as an error line, "errors: 0" does not.
    /// </summary>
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
        Assert.True(File.Exists(Path.Combine(_dataDirectory, "cache", StartUpProfile.FileName)), "The run left no start-up record for the next launch.");
        using var store = KeyValueStore.Open(_dataDirectory);
        // The directory started out empty, so the first run has to bring the count to exactly 1.
        Assert.Equal(1, store.GetInt("SessionCount"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_patch_is_applied_when_its_build_digest_matches_and_dropped_otherwise(bool matching)
    {
        // The patch lets only warnings and errors of the SDK's start-up through its logger, so its success line
        // goes quiet; every other severity passes in both builds, so that only the patch decides.
        const string patch = "{\"logger\":{\"releaseBuildFilterSettings\":{\"typeFilter\":2147483647,\"autogenerateCategories\":true},\"devBuildFilterSettings\":{\"autogenerateCategories\":true},\"customCategories\":[{\"category\":\"Vantrel.Initialization\",\"logTypeFilter\":6}]}}";
        var patchFile = Path.Combine(_dataDirectory, ConfigTools.LastPatchFilename);
        File.WriteAllText(patchFile, patch);
        // The block closes the store before the program starts on the same directory.
        using (var store = KeyValueStore.Open(_dataDirectory))
        {
            // Only the build digest differs between the two cases; the patch id is right in both,
            // so a dropped patch can be put down to the digest.
            store.SetString(ConfigTools.PatchedConfigHashKey, matching ? ConfigTools.BuildHash : "digest-of-another-build");
            store.SetString(ConfigTools.LastPatchIdKey, Vantrel.Utility.CryptographyUtility.MD5(patch));
        }

        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory, frames: 60);

        Assert.True(exitCode == 0, errors);
        var log = File.ReadAllText(LogFile);
        Assert.Contains(GameStarted, log);
        // With a matching digest the patch silences the success line and its file stays; otherwise
        // the line appears and the file is gone.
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
        // The signal is sent only once the game is up, so the test covers a running game and not a
        // half-finished start.
        program.WaitForOutput(GameStarted);

        program.Terminate();

        // Killed by the signal itself, the process would end with 128 + 15.
        Assert.True(program.WaitForExit() == 0, program.Errors);
        Assert.Empty(ErrorLines(File.ReadAllText(LogFile)));
        // A further clean start shows that the terminated run left its data usable.
        Assert.Equal(0, ProgramProcess.Run(_dataDirectory).ExitCode);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    public void An_unusable_data_directory_ends_the_start_with_exit_1_and_the_reason(string shape)
    {
        // The row "file" names a plain file where a directory is needed; "file/below" lies beneath
        // that file, so it cannot be created either.
        File.WriteAllText(Path.Combine(_dataDirectory, "file"), "not a directory");
        var dataDirectory = Path.Combine(_dataDirectory, shape);

        var (exitCode, _, errors) = ProgramProcess.Run(dataDirectory);

        Assert.Equal(ResortProgram.FailureExitCode, exitCode);
        Assert.Contains($"The data directory \"{dataDirectory}\" cannot be used", errors);
    }

    /// <summary>The program run by the shell, so that its environment and arguments can hold what a user's might.</summary>
    private static (int ExitCode, string Errors) RunThroughShell(string workingDirectory, string script, params (string Name, string? Value)[] environment)
    {
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh") { WorkingDirectory = workingDirectory, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var (name, value) in environment)
        {
            // Null removes a variable that the child would otherwise inherit from the test
            // process, which is not the same as setting it to an empty text.
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        start.ArgumentList.Add("-c");
        // With exec the program replaces the shell, so the exit code and the wait below are its
        // own. The shell takes the first argument after the command text as $0, here the
        // assembly's path, and the quotes keep a path with spaces whole. The script is appended as
        // it stands, so the shell expands it.
        start.ArgumentList.Add("exec dotnet \"$0\" --headless --frames 5 " + script);
        start.ArgumentList.Add(typeof(ResortProgram).Assembly.Location);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both pipes are drained while the program runs; a full pipe that nobody reads would block
        // it until the wait times out.
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "The program did not end.");
        return (process.ExitCode, errors.Result);
    }

    [SkippableFact]
    public void Without_a_home_directory_the_program_says_so_and_exits_1_leaving_the_start_directory_alone()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The home directory decides the default data directory on Linux.");
        var missingHome = Path.Combine(_dataDirectory, "no-such-home");

        // XDG_DATA_HOME is removed because, where it is set, it names the data location without
        // any need for HOME.
        var (exitCode, errors) = RunThroughShell(_dataDirectory, "", ("HOME", missingHome), ("XDG_DATA_HOME", null));

        Assert.Equal(ResortProgram.FailureExitCode, exitCode);
        Assert.Contains($"The game has no data directory: the home directory \"{missingHome}\" does not exist", errors);
        // This directory is also the working directory and the parent of the missing home, so its
        // emptiness shows that neither was used as a fallback.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dataDirectory));
    }

    [SkippableFact]
    public void A_data_directory_named_in_bytes_that_are_not_utf8_is_refused_with_the_usage()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Arguments are bytes on Linux.");

        // The shell's printf turns \377 into the byte 0xFF, which never occurs in UTF-8. A .NET
        // argument string could not carry that byte, since it is encoded as UTF-8 on its way to
        // the child.
        var (exitCode, errors) = RunThroughShell(_dataDirectory, "--data-dir \"$(printf 'saves-\\377')\"");

        Assert.Equal(CommandLine.UsageExitCode, exitCode);
        Assert.Contains("--data-dir needs a directory name that is valid UTF-8", errors);
        Assert.Contains("Usage: Resort.App", errors);
        // The refusal has to come before anything is written, be it a log or a directory with a
        // garbled name.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dataDirectory));
    }
}
