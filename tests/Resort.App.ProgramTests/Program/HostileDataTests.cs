/*
 * Starts the program in a child process on a data directory that is damaged, oddly filled, locked
 * or already in use, and checks that it either recovers or ends with the failure code and a
 * reason. A test prepares the directory, runs ProgramProcess, then looks at the exit code, the
 * output and the files left behind. Where recovery is expected, some tests start the program a
 * second time to show that the directory stays usable.
 */
using System.Runtime.Versioning;
using Engine.Storage;
using Engine.Threading;
using Microsoft.Data.Sqlite;
using Resort.App.Startup;
using Resort.App.Tests.Support;
using Vantrel;

namespace Resort.App.Tests.Program;

/// <summary>The program started on a data directory that an unlucky user or an attacker prepared.</summary>
public class HostileDataTests : IDisposable
{
    private const string MoneyKey = "money";

    /// <summary>
    /// xUnit creates a new instance for each test case, so every row of a theory gets a fresh
    /// directory.
    /// </summary>
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-hostile-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    /// <summary>
    /// Leaves a patch behind as if this build had stored it: the text in its file, the build's hash
    /// and the text's MD5 in the store. With another hash the start would drop the patch unread and
    /// the tests would prove nothing about its content.
    /// </summary>
    private void StorePatch(string patchText)
    {
        File.WriteAllText(Path.Combine(_dataDirectory, ConfigTools.LastPatchFilename), patchText);
        // Disposed when the method returns, so this process no longer has the store open when the
        // program starts.
        using var store = KeyValueStore.Open(_dataDirectory);
        store.SetString(ConfigTools.PatchedConfigHashKey, ConfigTools.BuildHash);
        store.SetString(ConfigTools.LastPatchIdKey, Vantrel.Utility.CryptographyUtility.MD5(patchText));
    }

    private static IEnumerable<int> Occurrences(string text, string part)
    {
        // The search resumes one character after each hit, so overlapping hits count: "aa" is
        // found twice in "aaa", at 0 and 1. The part must not be empty, because an empty one
        // matches everywhere until the start index passes the end and throws.
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal))
            yield return at;
    }

    [Fact]
    public void A_deeply_nested_stored_patch_is_discarded_and_every_start_succeeds()
    {
        // The braces balance, 100,000 on each side of the 1, so only the depth is extreme. A
        // parser that recursed without a limit would overflow the stack, which .NET code cannot
        // catch.
        StorePatch(string.Concat(Enumerable.Repeat("{\"a\":", 100_000)) + "1" + new string('}', 100_000));

        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory);

        Assert.True(exitCode == 0, errors);
        Assert.Single(Occurrences(errors, "Stored config patch is not valid json and was discarded"));
        Assert.False(File.Exists(Path.Combine(_dataDirectory, ConfigTools.LastPatchFilename)));
        Assert.Equal(0, ProgramProcess.Run(_dataDirectory).ExitCode);
    }

    [Fact]
    public void A_stored_patch_of_bare_words_logs_them_once_per_start()
    {
        // Yields "k0":word,"k1":word and so on, 15,000 values that lack their quotes, to match the
        // count expected in the log.
        var words = string.Join(',', Enumerable.Range(0, 15_000).Select(i => $"\"k{i}\":word"));
        StorePatch("{\"bareWords\":{" + words + "}}");

        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory);

        Assert.True(exitCode == 0, errors);
        var log = File.ReadAllText(Path.Combine(_dataDirectory, Engine.App.Application.LogFileName));
        // Once per reading of the patch: the start's first log line creates the logger, which reads the configuration too.
        Assert.InRange(Occurrences(log, "is not a proper unescaped value in JSON").Count(), 1, 2);
        Assert.Contains("(15000 such values in this text)", log);
        // A plain start writes about 500 000 characters with its stack traces, and grows with every service; the
        // 15000 values logged one by one would add several megabytes.
        Assert.True(log.Length < 1_000_000, $"The log holds {log.Length} characters.");
    }

    [Theory]
    [InlineData("{\"logger\":{\"releaseBuildFilterSettings\":{\"outputType\":\"Foo, A=B=C\"},\"devBuildFilterSettings\":{\"outputType\":\"Foo, A=B=C\"}}}")]
    [InlineData("{\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"Foo, A=B=C\"}}")]
    [InlineData("{\"logger\":{\"customCategories\":[{\"core_InstanceType\":\"Foo, A=B=C\",\"name\":\"kept\"}]}}")]
    public void A_stored_patch_naming_a_type_that_cannot_be_parsed_lets_the_sdk_start(string patch)
    {
        StorePatch(patch);

        var (exitCode, output, errors) = ProgramProcess.Run(_dataDirectory);

        Assert.True(exitCode == 0, errors);
        // FileLoadException is how .NET reports a malformed assembly name such as the "A=B=C"
        // after the comma in these patches.
        Assert.DoesNotContain("FileLoadException", output + errors);
        Assert.Contains("'Core' initialization finished with success.", output);
    }

    [Theory]
    [InlineData("device.json", """{ "reachability": null }""")]
    [InlineData("device.json", """{ "safeArea": null }""")]
    [InlineData("device.json", """{ "remoteConfig": null }""")]
    [InlineData("device.json", """{ "attribution": null }""")]
    [InlineData("device.json", """{ "attribution": { "conversionData": null } }""")]
    [InlineData("device.json", """{ "attribution": { "deepLink": null } }""")]
    [InlineData("device.json", """{ "dpi": 1e300, "locale": 7 }""")]
    [InlineData("remote-config.json", """{ "mediation_timeout": 12, "mediation_timeout": 13 }""")]
    [InlineData("consent-choices.json", """{ "consents": null }""")]
    [InlineData("device-install.json", null)]
    public void A_device_file_edited_by_hand_is_set_aside_and_the_game_starts(string name, string? text)
    {
        var path = Path.Combine(_dataDirectory, name);
        // A null text stands for a directory in the file's place, something that can be neither
        // read nor overwritten as a file.
        if (text is null) Directory.CreateDirectory(path);
        else File.WriteAllText(path, text);

        var (exitCode, output, errors) = ProgramProcess.Run(_dataDirectory);

        Assert.True(exitCode == 0, errors);
        // Path.Exists also accepts a directory, which the row without text needs; File.Exists
        // would be false there.
        Assert.True(Path.Exists(path + ".damaged"), $"{name} was not set aside.");
        Assert.Contains($"{name} is damaged", output);
        Assert.DoesNotContain("Exception", File.ReadAllText(Path.Combine(_dataDirectory, Engine.App.Application.LogFileName)));
        Assert.Equal(0, ProgramProcess.Run(_dataDirectory).ExitCode);
    }

    [Theory]
    [InlineData("prefs.db", "is a directory")]
    [InlineData("prefs.db-wal", "is a directory")]
    [InlineData("prefs.db-shm", "is a directory")]
    public void A_store_file_that_is_a_directory_ends_the_start_cleanly(string name, string reason)
    {
        Directory.CreateDirectory(Path.Combine(_dataDirectory, name));

        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory);

        Assert.Equal(ResortProgram.FailureExitCode, exitCode);
        Assert.Contains($"The data directory \"{_dataDirectory}\" cannot be used: \"{Path.Combine(_dataDirectory, name)}\" {reason}", errors);
        Assert.Contains(reason, File.ReadAllText(Path.Combine(_dataDirectory, Engine.App.Application.LogFileName)));
        // The program may only report the obstacle; the directory has to be there still after the
        // failed start.
        Assert.True(Directory.Exists(Path.Combine(_dataDirectory, name)));
    }

    [SkippableTheory]
    [UnsupportedOSPlatform("windows")]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, "is read-only")]
    [InlineData(UnixFileMode.None, "cannot be read (permission denied)")]
    public void A_store_the_program_may_not_write_or_read_ends_the_start_cleanly_and_keeps_the_saves(UnixFileMode mode, string reason)
    {
        Skip.If(ProgramProcess.FilePermissionsSkipReason is not null, ProgramProcess.FilePermissionsSkipReason);
        SaveMoney(250);
        var store = Path.Combine(_dataDirectory, KeyValueStore.DefaultFileName);
        // The money is saved while the store still has its normal rights, so that there is
        // something to lose once access is taken away.
        File.SetUnixFileMode(store, mode);

        // Mode bits do not hold back a root user, hence the skip above and the request here that
        // the child obey them.
        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory, obeyFilePermissions: true);

        Assert.Equal(ResortProgram.FailureExitCode, exitCode);
        Assert.Contains($"cannot be used: \"{store}\" {reason}", errors);
        // The owner's rights come back first, because the test itself has to open the store to
        // show that the 250 survived.
        File.SetUnixFileMode(store, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using var reopened = KeyValueStore.Open(_dataDirectory);
        Assert.Equal(250, reopened.GetInt(MoneyKey));
    }

    [Fact]
    public void A_store_another_process_holds_ends_the_start_within_seconds()
    {
        SaveMoney(250);
        var path = Path.Combine(_dataDirectory, KeyValueStore.DefaultFileName);
        // Without pooling, disposing the connection closes the file, so nothing still holds the
        // store when Dispose deletes the directory.
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        holder.Open();
        using (var exclusive = holder.CreateCommand())
        {
            // The transaction is left open on purpose and keeps its lock until the connection
            // closes. The update writes each value back unchanged.
            exclusive.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
            exclusive.ExecuteNonQuery();
        }

        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory);

        Assert.Equal(ResortProgram.FailureExitCode, exitCode);
        Assert.Contains($"cannot be used: \"{path}\" is in use by another process", errors);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_directory_exits_and_a_killed_copy_leaves_it_free()
    {
        using var first = ProgramProcess.Start(_dataDirectory);
        // Output from the bootstrapper shows that the first copy is well into its start; a second
        // copy launched sooner might claim the directory itself.
        first.WaitForOutput("AppBootstrapper");

        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory);

        Assert.Equal(ResortProgram.FailureExitCode, exitCode);
        Assert.Contains($"Another copy is already running on the data directory \"{_dataDirectory}\"", errors);
        Assert.False(File.Exists(Path.Combine(_dataDirectory, "engine-prev.log")), "The second copy moved the running copy's log aside.");
        Assert.False(File.Exists(Path.Combine(_dataDirectory, "cache", StartUpProfile.FileName)), "The second copy wrote a start-up record over the running copy's.");

        // A killed process runs no clean-up, so the next start succeeds only if the claim on the
        // directory ends with the process.
        first.Kill();
        Assert.Equal(0, ProgramProcess.Run(_dataDirectory).ExitCode);
    }

    private void SaveMoney(int amount)
    {
        using var store = KeyValueStore.Open(_dataDirectory);
        store.SetInt(MoneyKey, amount);
    }
}
