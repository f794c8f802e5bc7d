/*
 * Drives the Cleanup panel, whose rows clear the data directory, empty the key-value store, crash,
 * quit or start the SDK again. The constructor starts the host and opens the overlay; Confirm then
 * opens the panel, expands one row and presses its button, as a user would. Results are read from
 * the panel's labels, the disk, Prefs, the simulated device and the log. A second directory
 * outside the data path serves as a link target that clearing must not reach.
 */
using Engine.Android;
using Engine.App;
using Engine.Logging;
using Engine.Storage;
using Platform.Device;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Foldouts;

public sealed class CleanupTests : IDisposable
{
    private readonly ServiceHost _host = new();
    /// <summary>
    /// The GUID keeps runs that share the temp directory from meeting in the same folder.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "cleanup-outside-" + Guid.NewGuid().ToString("N"));

    public CleanupTests()
    {
        _host.Start();
        _host.Open();
    }

    private Engine.UIToolkit.Foldout Panel => _host.Panel("Cleanup");

    private string DataPath => Engine.App.Application.PersistentDataPath;

    public void Dispose()
    {
        _host.Dispose();
        // The directory exists only if the test created it, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_outside)) Directory.Delete(_outside, recursive: true);
    }

    [Fact]
    public void ClearingEmptiesTheMarkedDirectoryButKeepsTheStoreTheLogsAndWhatLinksPointTo()
    {
        Directory.CreateDirectory(Path.Combine(DataPath, "saves", "slot1"));
        File.WriteAllText(Path.Combine(DataPath, "saves", "slot1", "island.json"), "{}");
        File.WriteAllText(Path.Combine(DataPath, "notes.txt"), "x");
        File.WriteAllText(Path.Combine(DataPath, "Log 25-03-07 14-05-09.log"), "recorded");
        Directory.CreateDirectory(_outside);
        File.WriteAllText(Path.Combine(_outside, "keep.txt"), "not ours");
        // A recursive delete that followed this link would remove keep.txt from the outside
        // directory. The link itself must go while its target stays whole.
        Directory.CreateSymbolicLink(Path.Combine(DataPath, "outside-link"), _outside);
        Prefs.SetInt("coins", 5);
        // Saved before clearing, since the store's file is expected among the entries that
        // survive.
        Prefs.Save();

        Confirm("Clear Persistent Data Path: " + DataPath);

        Assert.True(File.Exists(Path.Combine(_outside, "keep.txt")));
        var left = Directory.EnumerateFileSystemEntries(DataPath).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain("saves", left);
        Assert.DoesNotContain("notes.txt", left);
        Assert.DoesNotContain("outside-link", left);
        // The device profile is an ordinary file to the clearing code: it is not among the kept
        // entries, so it goes with the rest.
        Assert.DoesNotContain(DeviceFiles.Profile, left);
        Assert.Contains("Log 25-03-07 14-05-09.log", left);
        Assert.Contains(DataDirectoryMark.FileName, left);
        Assert.Contains(KeyValueStore.DefaultFileName, left);
        // The value is checked as well as the file, so the store must stay usable after the
        // clearing.
        Assert.Equal(5, Prefs.GetInt("coins"));
        var lines = ResultLines();
        // The panel announces the deletion before it reports the outcome, so these are the last
        // two labels, in that order.
        Assert.Equal("Deleting everything inside " + DataPath + ", recursively, except the key-value store, the log files and the directory's mark and lock.", lines[^2]);
        Assert.Matches(@"^Removed \d+ entries inside .+; kept the key-value store and the log files\.$", lines[^1]);
        Assert.True(_host.LogsContain(LogType.Log, "[Cleanup] Removed "), _host.AllLogs());
    }

    [Fact]
    public void ADirectoryThatIsNotTheProgramsOwnIsRefused()
    {
        // The mark file is what identifies the directory as the program's own. Once it is gone,
        // the confirmed clearing must leave notes.txt in place.
        File.Delete(Path.Combine(DataPath, DataDirectoryMark.FileName));
        File.WriteAllText(Path.Combine(DataPath, "notes.txt"), "x");

        Confirm("Clear Persistent Data Path: " + DataPath);

        Assert.True(File.Exists(Path.Combine(DataPath, "notes.txt")));
        // Comparing the whole list, not just its end, also proves that no deletion line was shown
        // before the refusal.
        Assert.Equal([DataPath, "Not clearing " + DataPath + ": it is not this program's own data directory."], ResultLines());
        Assert.False(_host.LogsContain(LogType.Log, "Deleting everything"), _host.AllLogs());
    }

    [Fact]
    public void ClearingTheStoreDeletesEveryEntry()
    {
        Prefs.SetInt("coins", 5);
        Prefs.SetString("name", "Ada");

        Confirm("Delete all key-value store entries");

        Assert.False(Prefs.HasKey("coins"));
        Assert.False(Prefs.HasKey("name"));
        Assert.Equal("Deleted every entry of the key-value store.", ResultLines()[^1]);
    }

    [Fact]
    public void EveryRowThatEndsTheRunOrDestroysDataWaitsForItsConfirmation()
    {
        _host.ClickHeader("Cleanup");
        Prefs.SetInt("coins", 5);
        var exits = new List<int>();
        // Exit requests are collected in a list, so the test can assert that none was made.
        _host.Device.Exit = exits.Add;

        foreach (var title in new[] { "Clear Persistent Data Path: " + DataPath, "Delete all key-value store entries", "CrashTest", "Quit", "Core Reinit" })
        {
            var row = Panel.Section(title);
            // Each row must start collapsed and fold up again after Cancel, so its Confirm button
            // is never left exposed.
            Assert.False(row.value);
            _host.Expand(row);
            _host.ClickInView(row.Button("Cancel"));
            Assert.False(row.value);
        }

        // One check for each cancelled row, in its own terms: the stored coins, the profile file
        // in the data directory, the exit codes, the quit flag and the re-initialization log line.
        Assert.Equal(5, Prefs.GetInt("coins"));
        Assert.True(File.Exists(Path.Combine(DataPath, DeviceFiles.Profile)));
        Assert.Empty(exits);
        Assert.False(Engine.App.Application.IsQuitRequested);
        Assert.False(_host.LogsContain(LogType.Log, "Re-initializing Core"));
    }

    [Fact]
    public void QuitAsksTheEngineToQuit()
    {
        Confirm("Quit");

        Assert.True(Engine.App.Application.IsQuitRequested);
        Assert.Equal(0, Engine.App.Application.ExitCode);
    }

    [Fact]
    public void CoreReinitStartsTheSdkAgain()
    {
        var before = _host.Service;

        Confirm("Core Reinit");
        // IsInitialized alone could still be true from the first start, so the wait also requires
        // a service instance other than the old one.
        _host.Engine.WaitUntil("the SDK to start again with a new overlay service", () => Core.IsInitialized && !ReferenceEquals(Core.GetService<TesterGUIService>(), before), seen: () => _host.Engine.LogTail());

        Assert.True(_host.LogsContain(LogType.Log, "Re-initializing Core"));
        Assert.False(before.IsVisible);
    }

    [Fact]
    public void TheCrashTestReachesTheMainThreadsHandlerWhichRecordsTheCrashAndEndsTheProgram()
    {
        var exits = new List<int>();
        // Replaces the device's exit, so the crash ends in a recorded code and the test can go on
        // to read the crash record.
        _host.Device.Exit = exits.Add;
        // The granted consent reaches the crash reporter through the device's thread.
        _host.WaitUntil("crash collection switched on by the granted consent", () => _host.Device.CrashReports.IsCollecting);

        Confirm("CrashTest");

        // Collection is on: the SDK switched it on from the granted consent.
        Assert.True(_host.Device.CrashReports.IsCollecting);
        Assert.Equal([SimulatedDevice.CrashExitCode], exits);
        Assert.Equal("Starting crash test (Android only)", ResultLines()[^1]);
        // The recorder may hold other kinds of entries, so they are filtered by type first;
        // exactly one crash must remain.
        var crash = Assert.Single(_host.Device.CrashReports.Recorder.ReadAll(), l => (string?)l["type"] == "crash");
        Assert.Equal("java.lang.Exception: This is a test crash, ignore.", (string?)crash["exception"]);
        Assert.Equal("main", (string?)crash["thread"]);
        // The program ended through the device's exit and not through the engine's quit path,
        // which the Quit row takes.
        Assert.False(Engine.App.Application.IsQuitRequested);
    }

    private void Confirm(string title)
    {
        // A header click toggles the panel, so it is sent only while the panel is closed;
        // otherwise it would hide the row about to be used.
        if (!Panel.value) _host.ClickHeader("Cleanup");
        var row = Panel.Section(title);
        _host.Expand(row);
        _host.ClickInView(row.Button("Confirm"));
    }

    /// <summary>The result labels the panel appended after its rows.</summary>
    private List<string> ResultLines() =>
        Panel.contentContainer.Children().OfType<Engine.UIToolkit.Label>().Select(l => l.text ?? "").ToList();
}
