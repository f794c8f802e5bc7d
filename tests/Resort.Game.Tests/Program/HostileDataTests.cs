/*
 * Runs the program as a process on a data directory whose stored config patch is nested 100,000
 * levels deep. StorePatch prepares the directory first; the run must then exit with 0, report the
 * discarded patch once and delete its file, and a second run must succeed as well.
 */
using Engine.Storage;
using Resort.Game.Tests.Support;
using Vantrel;

namespace Resort.Game.Tests.Program;

/// <summary>The program started on a data directory that an unlucky user or an attacker prepared.</summary>
public class HostileDataTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-hostile-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    private void StorePatch(string patchText)
    {
        File.WriteAllText(Path.Combine(_dataDirectory, ConfigTools.LastPatchFilename), patchText);
        // The patch file is paired with the current build's hash in the store. The store is closed
        // on return, before the program opens the same directory.
        using var store = KeyValueStore.Open(_dataDirectory);
        store.SetString(ConfigTools.PatchedConfigHashKey, ConfigTools.BuildHash);
    }

    private static IEnumerable<int> Occurrences(string text, string part)
    {
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal))
            yield return at;
    }

    [Fact]
    public void A_deeply_nested_stored_patch_is_discarded_and_every_start_succeeds()
    {
        // The braces balance, as in {"a":{"a":1}} for a depth of two, so it is the depth and not a
        // syntax slip that the program has to cope with.
        StorePatch(string.Concat(Enumerable.Repeat("{\"a\":", 100_000)) + "1" + new string('}', 100_000));

        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory);

        Assert.True(exitCode == 0, errors);
        Assert.Single(Occurrences(errors, "Stored config patch is not valid json and was discarded"));
        Assert.False(File.Exists(Path.Combine(_dataDirectory, ConfigTools.LastPatchFilename)));
        Assert.Equal(0, ProgramProcess.Run(_dataDirectory).ExitCode);
    }
}
