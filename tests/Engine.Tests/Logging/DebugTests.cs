/*
 * Tests the engine's log: tag stripping, what captured entries hold, the events raised on the
 * calling and on the main thread, and the output to terminal and file. A log call is followed from
 * Debug to each of its receivers, with LogCapture standing for a listener. Debug's handlers, file
 * and size limit are static, as are the console writers, so tests that change them restore them in
 * finally blocks. The file tests work in a temporary directory that is deleted only after the log
 * file is closed.
 */
using Engine.Logging;
using Engine.Tests.Threading;
using Engine.Threading;

namespace Engine.Tests.Logging;

public sealed class DebugTests
{
    /// <summary>
    /// Known tags go together with their values, quoted or not, and also when nested. A lone "&lt;"
    /// and a tag with an unknown name stay, so ordinary text with angle brackets is not damaged.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>red</color> text", "red text")]
    [InlineData("<b>bold</b> and <size=20>big</size>", "bold and big")]
    [InlineData("<color=\"yellow\"><i>x</i></color><sprite name=\"coin\">", "x")]
    [InlineData("a < b and <unknown> stays", "a < b and <unknown> stays")]
    public void StripRemovesRichTextTags(string input, string expected)
    {
        Assert.Equal(expected, RichText.Strip(input));
    }

    [Fact]
    public void CaptureRecordsTypesMessagesAndCallerStack()
    {
        using var capture = new LogCapture();
        Debug.Log("hello");
        Debug.LogWarning("careful");
        Debug.LogError(null);
        Debug.LogFormat("{0}+{1}", 1, 2);
        Debug.LogException(new InvalidOperationException("bad", new FormatException("inner")));

        var entries = capture.Entries;
        Assert.Equal(
            [LogType.Log, LogType.Warning, LogType.Error, LogType.Log, LogType.Exception],
            entries.Select(e => e.Type));
        // A null message is written as "Null". The exception's message names only the outer
        // exception, and the inner one appears in the stack trace.
        Assert.Equal(["hello", "careful", "Null", "1+2", "System.InvalidOperationException: bad"], capture.Messages);
        Assert.Contains(nameof(CaptureRecordsTypesMessagesAndCallerStack), entries[0].StackTrace);
        // The logger's own frames are cut from the trace, so it starts near the code that logged.
        Assert.DoesNotContain("Engine.Logging.Debug:", entries[0].StackTrace);
        Assert.Contains("System.FormatException: inner", entries[4].StackTrace);
    }

    [Fact]
    public void OffThreadLineReachesMainThreadEventAtNextPump()
    {
        // Makes the test's thread the main thread, so the worker's line counts as coming from
        // elsewhere.
        MainThread.RecordMainThread();
        var mainEvents = new List<(string Message, bool OnMain)>();
        var threaded = 0;
        LogCallback onMain = (message, _, _) => mainEvents.Add((message, MainThread.IsMainThread));
        LogCallback onAny = (_, _, _) => Interlocked.Increment(ref threaded);
        Debug.LogMessageReceived += onMain;
        Debug.LogMessageReceivedThreaded += onAny;
        try
        {
            Worker.Run(() => Debug.Log("from worker"));
            // The threaded event has already fired on the worker, while the main-thread event
            // waits in the queue until RunPending delivers it.
            Assert.Equal(1, threaded);
            Assert.Empty(mainEvents);

            MainThread.RunPending();
            Assert.Equal([("from worker", true)], mainEvents);
        }
        finally
        {
            Debug.LogMessageReceived -= onMain;
            Debug.LogMessageReceivedThreaded -= onAny;
            MainThread.Reset();
        }
    }

    [Fact]
    public void FailingHandlerDoesNotStopOthers()
    {
        LogCallback failing = (_, _, _) => throw new InvalidOperationException("handler");
        // Added before the capture, so the throw comes while the capture still has to receive the
        // line.
        Debug.LogMessageReceivedThreaded += failing;
        try
        {
            using var capture = new LogCapture();
            Debug.Log("still delivered");
            Assert.Equal(["still delivered"], capture.Messages);
        }
        finally
        {
            Debug.LogMessageReceivedThreaded -= failing;
        }
    }

    [Fact]
    public void LogFileGetsPlainLinesAndKeepsPreviousRun()
    {
        var directory = Directory.CreateTempSubdirectory("engine-log-");
        var path = Path.Combine(directory.FullName, "engine.log");
        try
        {
            Debug.OpenLogFile(path);
            Debug.Log("<b>first</b> run");
            // Opening the same path again starts a new run: the finished file moves to
            // engine-prev.log and the path begins empty.
            Debug.OpenLogFile(path);
            Debug.LogWarning("second run");
            Debug.CloseLogFile();

            Assert.Contains("first run", File.ReadAllText(Path.Combine(directory.FullName, "engine-prev.log")));
            var current = File.ReadAllText(path);
            Assert.Contains("Warning: second run", current);
            Assert.DoesNotContain("first", current);
        }
        finally
        {
            Debug.CloseLogFile();
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheTerminalGetsOneLinePerMessageTheFileTheTracesOfWarningsAndErrorsTheEventsEveryTrace()
    {
        var directory = Directory.CreateTempSubdirectory("engine-log-");
        var path = Path.Combine(directory.FullName, "engine.log");
        var terminal = new StringWriter();
        // Both writers are kept because the console is shared by the whole process and has to be
        // put back even when an assertion fails.
        var (output, errors) = (Console.Out, Console.Error);
        try
        {
            using var capture = new LogCapture();
            Debug.OpenLogFile(path);
            Console.SetOut(terminal);
            Console.SetError(terminal);
            Debug.Log("plain line");
            Debug.LogWarning("warning line");
            Debug.LogError("error line");
            Debug.LogException(new InvalidOperationException("thrown"));
            Debug.Log("a text with its own trace\n   at Somewhere()");
            // The console is restored before the assertions, so that anything printed from here on
            // does not land in the text being checked.
            Console.SetOut(output);
            Console.SetError(errors);
            Debug.CloseLogFile();

            // The terminal gets no stack traces, but a message that itself has several lines is
            // printed in full, so the last call yields two lines.
            Assert.Equal(["plain line", "Warning: warning line", "Error: error line", "Exception: System.InvalidOperationException: thrown", "a text with its own trace", "   at Somewhere()"],
                terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
            var file = File.ReadAllLines(path);
            var caller = $"{typeof(DebugTests).FullName}:{nameof(TheTerminalGetsOneLinePerMessageTheFileTheTracesOfWarningsAndErrorsTheEventsEveryTrace)}()";
            // Finds each trace line that names this test, then goes back to the nearest line above
            // it that starts with a digit and is longer than 13 characters, which is the head of
            // the entry. Cutting the 13-character prefix leaves text such as "Warning: warning
            // line". The result lists the entries whose trace was written to the file.
            var traced = file.Select((line, at) => (line, at)).Where(l => l.line == caller).Select(l => file[..l.at].Last(m => m.Length > 13 && char.IsDigit(m[0]))[13..]).ToArray();
            Assert.Equal(["Warning: warning line", "Error: error line"], traced);
            // The first three entries are the log, the warning and the error. Even the plain line
            // carries its trace here, though the file leaves it out. The exception is not checked,
            // as it was created but never thrown and so has no trace of its own.
            Assert.All(capture.Entries.Take(3), e => Assert.Contains(caller, e.StackTrace));
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
            Debug.CloseLogFile();
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheLogFileRollsOverAtItsSizeAndANewRunKeepsBothPartsOfTheLastOne()
    {
        var directory = Directory.CreateTempSubdirectory("engine-log-");
        var path = Path.Combine(directory.FullName, "engine.log");
        try
        {
            Debug.LogFileMaximumBytes = 10_000;
            Debug.OpenLogFile(path);
            // The shortest line has 20 characters, so a thousand of them exceed 20,000 bytes and
            // must roll the 10,000-byte file over at least once.
            for (var i = 0; i < 1_000; i++) Debug.Log($"line {i} of a long run");
            Debug.Log("last line");

            Assert.InRange(new FileInfo(path).Length, 1, 10_000);
            // The full part is kept under the rolled path and obeys the same limit, while the
            // newest lines are in the file at the plain path.
            Assert.InRange(new FileInfo(Debug.RolledLogPath(path)).Length, 1, 10_000);
            Assert.Contains("last line", File.ReadAllText(path));

            // A new run renames both parts, to engine-prev.log and engine-prev.1.log. The rolled
            // path must then be free, because one short line does not fill the new file.
            Debug.OpenLogFile(path);
            Debug.Log("next run");
            Debug.CloseLogFile();

            Assert.Contains("last line", File.ReadAllText(Path.Combine(directory.FullName, "engine-prev.log")));
            Assert.True(File.Exists(Path.Combine(directory.FullName, "engine-prev.1.log")));
            Assert.False(File.Exists(Debug.RolledLogPath(path)));
        }
        finally
        {
            Debug.LogFileMaximumBytes = Debug.DefaultLogFileMaximumBytes;
            Debug.CloseLogFile();
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void AFullDiskStopsTheLogFileInsteadOfFailingEveryLogCall()
    {
        using var capture = new LogCapture();
        Debug.UseLogWriter(new FullDiskWriter(), "engine.log");

        Debug.Log("first");
        Debug.LogError("second");

        Assert.Equal(["first", "second"], capture.Messages);
        // The failed write makes the logger give up the file and clear its path. Neither log call
        // throws, and listeners still get both messages.
        Assert.Null(Debug.LogFilePath);
    }

    /// <summary>
    /// Fails like a disk without space. The base TextWriter passes its other write methods on to
    /// these two overrides, so whichever one the logger calls ends in the IOException.
    /// </summary>
    private sealed class FullDiskWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");

        public override void Write(string? value) => throw new IOException("No space left on device");
    }
}
