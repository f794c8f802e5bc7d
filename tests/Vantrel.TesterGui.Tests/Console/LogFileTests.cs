/*
 * Covers recording the console to log files and replaying them, through the Console Log Files
 * panel, the OutputPanel and ConsoleLogFile. The constructor starts a host for each test, and the
 * files are written to its data directory. A recording runs from a start button or
 * StartRecordingLog until a stop or EngineLoop.Shutdown, and the tests then read the file back
 * from disk. Replay goes through OpenFile, which puts the file's messages in the list while live
 * capture carries on.
 */
using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.UIToolkit;
using Vantrel.TesterGUI.Tests.Support;
using Button = Engine.UIToolkit.Button;

namespace Vantrel.TesterGUI.Tests.Console;

public sealed class LogFileTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public LogFileTests() => _host.Start();

    public void Dispose() => _host.Dispose();

    private OutputPanel Console => _host.Service.console!;

    private string DataDirectory => _host.Engine.DataDirectory;

    private string Status => _host.Root.Q(UIObjectNames.StatusBar)!.Q<Label>()!.text ?? "";

    /// <summary>
    /// Takes the top level of the data directory only and goes by the prefix, so a user's "Log
    /// notes.log" is counted as well.
    /// </summary>
    private string[] Recordings() => Directory.GetFiles(DataDirectory, "*.log").Select(Path.GetFileName).Where(n => n!.StartsWith("Log ", StringComparison.Ordinal) || n.StartsWith("Partial ", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray()!;

    private Foldout OpenPanel()
    {
        _host.Open();
        _host.ClickHeader("Console Log Files");
        return _host.Panel("Console Log Files");
    }

    private Button ButtonIn(VisualElement panel, string text) => panel.Query<Button>().First(b => b.text == text);

    private void Click(VisualElement panel, string text) => _host.ClickInView(ButtonIn(panel, text));

    private static string Nl => Environment.NewLine;

    /// <summary>
    /// Throws and catches, because an exception that was merely constructed has no stack trace.
    /// This method's name in the trace is what the recording test searches for.
    /// </summary>
    private static InvalidOperationException Thrown(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Theory]
    [InlineData(true, "Log 25-03-07 14-05-09")]
    [InlineData(false, "Partial 25-03-07 14-05-09")]
    public void ANameTellsHowTheRecordingStartedAndWhen(bool buffered, string name) =>
        Assert.Equal(name, ConsoleLogFile.BaseName(buffered, new DateTime(2025, 3, 7, 14, 5, 9, DateTimeKind.Local)));

    [Fact]
    public void SaveCurrentAndRecordWritesTheBufferWithStackTracesThenRawLinesAndTheClosingLineAtQuit()
    {
        // Logged before the recording starts, so it can get into the file only from the buffer.
        Debug.LogException(Thrown("before"));
        var panel = OpenPanel();
        Click(panel, ConsoleLogReplayFoldout.SaveAndRecordLabel);
        var path = Console.logWriter!.Path;
        // Names carry whole seconds, so this matches while the time is still in the second of the
        // click.
        var name = ConsoleLogFile.BaseName(true, Time.UtcNow.ToLocalTime());
        Assert.Equal(DataDirectory + "/" + name + ".log", path);
        Assert.False(ButtonIn(panel, ConsoleLogReplayFoldout.SaveAndRecordLabel).enabledSelf);
        Assert.True(ButtonIn(panel, ConsoleLogReplayFoldout.MarkerLabel).enabledSelf);

        Debug.LogException(Thrown("during"));
        // Quits with the recording still open, which is what adds the closing line and clears the
        // writer.
        EngineLoop.Shutdown();

        var text = File.ReadAllText(path);
        var before = text.IndexOf("InvalidOperationException: before" + Nl, StringComparison.Ordinal);
        var started = text.IndexOf(ConsoleLogReplayFoldout.StartedLine + Nl, StringComparison.Ordinal);
        Assert.True(before >= 0 && started > before, text);
        // The two parts of the file differ: buffered messages are written with their stack traces,
        // those logged while recording as the bare line. The started line marks the border between
        // them.
        Assert.Contains(nameof(Thrown), text[before..started], StringComparison.Ordinal);
        var recorded = text[started..];
        Assert.True(recorded.Contains(Nl + "System.InvalidOperationException: during" + Nl, StringComparison.Ordinal), recorded);
        Assert.DoesNotContain(nameof(Thrown), recorded, StringComparison.Ordinal);
        Assert.EndsWith(Nl + ConsoleLogFile.ClosedNormallyLine + Nl, text, StringComparison.Ordinal);
        Assert.Null(Console.logWriter);
    }

    [Fact]
    public void RecordFromNowOnWritesNothingOfTheBufferAndStopLeavesTheQuitNothingToAdd()
    {
        // Fills the buffer with plenty of messages, so that any leak of it into the file would
        // come before the started line.
        for (var i = 0; i < 2500; i++)
            Debug.Log("buffered");
        var panel = OpenPanel();

        Click(panel, ConsoleLogReplayFoldout.RecordFromNowLabel);
        var path = Console.logWriter!.Path;
        Assert.StartsWith("Partial ", Path.GetFileName(path), StringComparison.Ordinal);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "Wrote 0 messages to {0}, will carry on writing", Path.GetFileName(path)), Status);
        Click(panel, ConsoleLogReplayFoldout.MarkerLabel);
        Click(panel, ConsoleLogReplayFoldout.StopLabel);
        Assert.True(ButtonIn(panel, ConsoleLogReplayFoldout.RecordFromNowLabel).enabledSelf);
        Assert.False(ButtonIn(panel, ConsoleLogReplayFoldout.StopLabel).enabledSelf);
        // A second stop, called on the console as the button is greyed by now, reports that
        // nothing is running.
        Console.StopRecordingLog();
        Assert.Equal(OutputPanel.StoppedAlreadyStatus, Status);
        Debug.Log("after stop");
        EngineLoop.Shutdown();

        Assert.Equal(ConsoleLogReplayFoldout.StartedLine, File.ReadLines(path).First());
        var marker = Assert.Single(File.ReadLines(path), l => l.StartsWith("[Manual log marker placed] ", StringComparison.Ordinal));
        // The marker's time is written in the current culture, so it is parsed with that and not
        // with the invariant one.
        Assert.True(DateTime.TryParse(marker["[Manual log marker placed] ".Length..], CultureInfo.CurrentCulture, DateTimeStyles.None, out _), marker);
        // After a stop the file takes neither later messages nor the closing line from the quit.
        Assert.DoesNotContain(File.ReadLines(path), l => l is "after stop" or ConsoleLogFile.ClosedNormallyLine);
    }

    [Fact]
    public void ARecordingStartedWhileOneIsOpenReleasesTheFirstAndTheQuitClosesOnlyTheSecond()
    {
        _host.Open();
        Console.StartRecordingLog(false);
        var first = Console.logWriter!;
        Debug.Log("into the first");
        // Started without a stop in between. The name would be the same within one second, so the
        // second file gets " (2)" and the first is not overwritten.
        Console.StartRecordingLog(false);
        var second = Console.logWriter!;
        Debug.Log("into the second");
        EngineLoop.Shutdown();

        Assert.False(first.IsOpen);
        Assert.Equal(Path.GetFileNameWithoutExtension(first.Path) + " (2).log", second.FileName);
        // An exact match: the replaced file gets no closing line. Nor is there a started line, as
        // these recordings are started on the console and not by the panel's buttons.
        Assert.Equal(["into the first"], File.ReadAllLines(first.Path));
        var lines = File.ReadAllLines(second.Path);
        Assert.Equal("into the second", lines[0]);
        Assert.Equal(ConsoleLogFile.ClosedNormallyLine, lines[^1]);
        Assert.Single(lines, l => l == ConsoleLogFile.ClosedNormallyLine);
        // Two starts must leave a single quit hook, or the closing work would be registered twice.
        Assert.Single(TesterGUIDocumentHandler.Instance.onApplicationQuitEvent, hook => hook == Console.Finish);
        // Opening with no sharing fails while another handle is open, which shows that the first
        // file was really released.
        using (File.Open(first.Path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }
    }

    [Fact]
    public void AFileStopsAtItsCapWithALastLineSayingSoAndReplayReadsNoMore()
    {
        using var file = ConsoleLogFile.Create(DataDirectory, false, new DateTime(2025, 1, 1), cap: 300);
        // Ends as soon as the file closes itself at the cap; the limit of 40 keeps a broken cap
        // from looping on.
        for (var i = 0; i < 40 && file.IsOpen; i++)
            file.WriteLine("line " + i);
        // Both calls come after the file has closed and must be accepted without adding anything,
        // so the size notice stays the last line.
        file.WriteLine("after the cap");
        file.Close(ConsoleLogFile.ClosedNormallyLine);

        Assert.InRange(new FileInfo(file.Path).Length, 200, 300);
        var lines = File.ReadAllLines(file.Path);
        Assert.StartsWith("Log size limit of ", lines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain("after the cap", lines);
        Assert.Equal(["line 0", "line 1"], ConsoleLogFile.ReadLines(file.Path, cap: 14));
    }

    [Fact]
    public void ANewRecordingKeepsTheLatestTwentyOfItsOwnFilesAtTheTopLevelAndNamesTheRemovedOnes()
    {
        var sub = Directory.CreateDirectory(Path.Combine(DataDirectory, "nested")).FullName;
        var start = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Makes 24 old recordings, Log for even numbers and Partial for odd ones. With the new
        // recording there are 25, so keeping 20 removes numbers 0 to 4.
        for (var i = 0; i < 24; i++)
        {
            var name = Path.Combine(DataDirectory, (i % 2 == 0 ? "Log " : "Partial ") + $"25-01-01 00-00-{i:00}.log");
            File.WriteAllText(name, "old");
            // Set explicitly one second apart, as files written in a quick loop would not give a
            // dependable order of age.
            File.SetLastWriteTimeUtc(name, start.AddSeconds(i));
        }

        // Has the prefix but no timestamp, so it is not one of the console's recordings. The
        // nested file has a proper name but lies below the top level. Both must survive.
        File.WriteAllText(Path.Combine(DataDirectory, "Log notes.log"), "mine");
        File.WriteAllText(Path.Combine(sub, "Log 25-01-01 00-00-00.log"), "nested");

        Console.StartRecordingLog(true);

        var kept = Recordings();
        // Twenty recordings, the new one among them, plus the notes file.
        Assert.Equal(20 + 1, kept.Length);
        Assert.Contains("Log notes.log", kept);
        Assert.DoesNotContain("Log 25-01-01 00-00-04.log", kept);
        Assert.Contains("Partial 25-01-01 00-00-05.log", kept);
        Assert.True(File.Exists(Path.Combine(sub, "Log 25-01-01 00-00-00.log")));
        Assert.True(_host.LogsContain(LogType.Log, "Removed old console log files: Log 25-01-01 00-00-00.log, Partial 25-01-01 00-00-01.log"), _host.AllLogs());
    }

    [Fact]
    public void ReplayNumbersEveryLineOfTheFileAndLiveCaptureGoesOn()
    {
        var path = Path.Combine(DataDirectory, "replay.log");
        // Mixes the three kinds of line end. Each ends one line, and the last newline does not
        // start a fifth.
        File.WriteAllText(path, "first\r\nsecond\nthird error\rfourth\n");
        Console.SetFilters(["error"], false);

        Console.OpenFile(path);

        Assert.False(Console.liveFeed);
        // Numbers follow the place in the file, and the filter affects just the filtered list, so
        // the full list still has four entries.
        Assert.Equal([1, 2, 3, 4], Console.fileMessages.list.Select(m => m.sequenceNumber));
        Assert.Equal(["third error"], Console.filteredFileMessages.list.Select(m => m.message));
        Assert.Same(Console.filteredFileMessages.list, Console.listView.itemsSource);
        Assert.True(_host.LogsContain(LogType.Log, "Opening file: " + path), _host.AllLogs());
        // The list shows the file, yet new messages still go through the filter into the live
        // lists.
        Debug.Log("live error");
        Assert.Equal("live error", Console.filteredMessages.list[^1].message);

        Console.SetFilters([], false);
        // A missing file logs an error and leaves the replayed file on show. The filters were
        // cleared before, so the source is now the unfiltered file list.
        Console.OpenFile(path + ".missing");
        Assert.True(_host.LogsContain(LogType.Error, "File not found: " + path + ".missing"), _host.AllLogs());
        Assert.Same(Console.fileMessages.list, Console.listView.itemsSource);

        // Leaves the replay and gives the list view the live messages again.
        Console.StartLiveFeed();
        Assert.Same(Console.allMessages.list, Console.listView.itemsSource);
    }

    /// <summary>
    /// The file list starts expanded with nine files and collapsed with ten.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void TheListShowsEveryLogFileBelowTheDataDirectoryAndOpensBelowTen(int count, bool expanded)
    {
        // Files already there count towards the total. With 2 present and 9 wanted, the deep file
        // makes 3 and the loop adds f3 to f8.
        var existing = Directory.GetFiles(DataDirectory, "*.log", SearchOption.AllDirectories).Length;
        var sub = Directory.CreateDirectory(Path.Combine(DataDirectory, "deeper")).FullName;
        File.WriteAllText(Path.Combine(sub, "a rather long file name.log"), "one\ntwo");
        for (var i = existing + 1; i < count; i++)
            File.WriteAllText(Path.Combine(DataDirectory, $"f{i}.log"), "x");

        var panel = OpenPanel();
        var list = panel.Query<Foldout>().First(f => f.text == ConsoleLogReplayFoldout.FilesLabel);

        Assert.Equal(expanded, list.value);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, "Found {0} *.log files in {1}", count, DataDirectory), list.Query<Label>().Select(l => l.text));
        var deep = ButtonIn(list, "a rather long file name.log");
        Assert.Equal(9f, deep.style.fontSize.value.value);
        Assert.Equal(-30f, deep.style.marginLeft.value.value);
        // With ten files the list starts closed, and a button inside it has to be visible before
        // it can be clicked.
        list.value = true;
        _host.ClickInView(deep);
        Assert.Equal(["one", "two"], Console.fileMessages.list.Select(m => m.message));
        // Going back to live becomes possible once a file is open.
        Assert.True(ButtonIn(panel, ConsoleLogReplayFoldout.LiveLabel).enabledSelf);
    }
}
