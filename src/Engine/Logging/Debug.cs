/*
 * Turns a log call into text for the terminal and the log file, then passes it to two sets of
 * handlers. Write and LogException meet in Emit, which calls WriteOutputs before Dispatch, so a
 * line is written before a handler sees it; LogErrorToFile stops at WriteOutputs and reaches no
 * handler. Settings, handlers and the open file live in the LogState of the current engine
 * context. Opening, writing, rolling over and closing the file happen under its OutputGate, while
 * handlers run after Emit's write has released it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Threading;

namespace Engine.Logging;

/// <summary>
/// The engine console: terminal, log file and log-received events. The terminal gets one line per message; the
/// log file adds the stack traces of warnings, errors and exceptions and rolls over at
/// <see cref="LogFileMaximumBytes"/>; the events carry every trace.
/// </summary>
public static class Debug
{
    /// <summary>
    /// Counts the handler dispatches nested on this thread, for both events together; being per
    /// thread, a deep chain on one thread does not silence another.
    /// </summary>
    [ThreadStatic] private static int _dispatchDepth;

    private static LogState State => EngineContext.Current.Log;

    /// <summary>Raised on the main thread; lines logged on other threads arrive at the next main-thread pump.</summary>
    public static event LogCallback? LogMessageReceived
    {
        // The handler joins the context that is current now, so it has to be removed while that
        // same context is current.
        add => State.MessageReceived += value;
        remove => State.MessageReceived -= value;
    }

    /// <summary>Raised on the thread that logged, as the line is logged.</summary>
    public static event LogCallback? LogMessageReceivedThreaded
    {
        add => State.MessageReceivedThreaded += value;
        remove => State.MessageReceivedThreaded -= value;
    }

    /// <summary>Whether lines are echoed to the terminal (rich-text tags stripped).</summary>
    public static bool TerminalOutput
    {
        get => State.TerminalOutput;
        set => State.TerminalOutput = value;
    }

    public static string? LogFilePath => State.LogFilePath;

    public const long DefaultLogFileMaximumBytes = 4 * 1024 * 1024;

    /// <summary>At this size the log file becomes "NAME.1.log" (replacing an older one) and a new file starts.</summary>
    public static long LogFileMaximumBytes
    {
        get => State.LogFileMaximumBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            State.LogFileMaximumBytes = value;
        }
    }

    public static void Log(object? message) => Write(LogType.Log, message);

    public static void LogWarning(object? message) => Write(LogType.Warning, message);

    public static void LogError(object? message) => Write(LogType.Error, message);

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogType.Log, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarningFormat(string format, params object?[] args) =>
        Write(LogType.Warning, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(string format, params object?[] args) =>
        Write(LogType.Error, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>An error line for the log file alone, for a message the caller already shows on the terminal.</summary>
    public static void LogErrorToFile(string message) => WriteOutputs(State, LogType.Error, message, "", toTerminal: false);

    public static void Assert(bool condition, object? message = null)
    {
        // A null message becomes "Assertion failed" here, before Write could turn it into "Null".
        if (!condition) Write(LogType.Assert, message ?? "Assertion failed");
    }

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        // Bypasses Write because the useful trace is the exception's own, not the stack of whoever
        // logs it.
        Emit(LogType.Exception, $"{exception.GetType().FullName}: {exception.Message}", DescribeStack(exception));
    }

    /// <summary>
    /// Writes every following line to <paramref name="path"/>; an earlier run's file there is kept as "-prev", and
    /// its rolled-over part as "-prev.1".
    /// </summary>
    public static void OpenLogFile(string path)
    {
        var state = State;
        lock (state.OutputGate)
        {
            // Closing comes first because the open file may be the one at this path, which is
            // about to be renamed.
            CloseLogFileLocked(state);
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory != null) Directory.CreateDirectory(directory);
            var previous = PreviousLogPath(path);
            if (File.Exists(path))
                File.Move(path, previous, overwrite: true);
            // Keeps the "-prev" pair from one run: "engine.1.log" becomes "engine-prev.1.log", and
            // when the last run never rolled over, an older "engine-prev.1.log" is deleted instead
            // of standing beside a newer "engine-prev.log".
            if (File.Exists(RolledLogPath(path)))
                File.Move(RolledLogPath(path), RolledLogPath(previous), overwrite: true);
            else
                File.Delete(RolledLogPath(previous));
            // If opening throws, the close above has already left both file and path null, so
            // logging goes on without a file.
            state.LogFile = NewLogWriter(path);
            state.LogFilePath = path;
            state.LogFileBytes = 0;
        }
    }

    /// <summary>"engine.log" rolls over into "engine.1.log".</summary>
    public static string RolledLogPath(string path) => Path.ChangeExtension(path, null) + ".1" + Path.GetExtension(path);

    private static StreamWriter NewLogWriter(string path)
    {
        // The sharing flags let other programs read, rename or delete the log while it is open.
        // Without a byte order mark the file holds just the bytes that LogFileBytes counts, and
        // AutoFlush pushes out each write at once.
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public static void CloseLogFile() => CloseLogFile(State);

    internal static void CloseLogFile(LogState state)
    {
        lock (state.OutputGate) CloseLogFileLocked(state);
    }

    private static string PreviousLogPath(string path)
    {
        var directory = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(directory, Path.GetFileNameWithoutExtension(path) + "-prev" + Path.GetExtension(path));
    }

    /// <summary>
    /// Takes over the writer, which the next close disposes. Rolling over needs a real file at the
    /// path; where there is none, the writer simply goes on past the maximum.
    /// </summary>
    internal static void UseLogWriter(TextWriter writer, string path)
    {
        var state = State;
        lock (state.OutputGate)
        {
            CloseLogFileLocked(state);
            state.LogFile = writer;
            state.LogFilePath = path;
            state.LogFileBytes = 0;
        }
    }

    /// <summary>
    /// The caller must hold OutputGate. The fields are cleared before Dispose, so the log counts as
    /// closed even if Dispose throws.
    /// </summary>
    private static void CloseLogFileLocked(LogState state)
    {
        var file = state.LogFile;
        state.LogFile = null;
        state.LogFilePath = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed is lost either way; closing must not fail the caller.
        }
    }

    private static void Write(LogType type, object? message) =>
        Emit(type, message?.ToString() ?? "Null", CaptureStack());

    private static void Emit(LogType type, string message, string stackTrace)
    {
        // Read once and handed on, so a posted call raises the handlers of the context that
        // logged, whichever is current by then.
        var state = State;
        WriteOutputs(state, type, message, stackTrace);

        // A handler that logs again must not recurse forever.
        if (_dispatchDepth > 4) return;
        // A threaded handler that logs once per call is entered five times, at depths 1 to 5; the
        // sixth line is still written above but raises neither event.
        _dispatchDepth++;
        try
        {
            Dispatch(state, state.MessageReceivedThreaded, message, stackTrace, type);
        }
        finally
        {
            _dispatchDepth--;
        }

        // Checked before posting, so without handlers nothing is queued. The list is read again on
        // delivery: a handler removed in between is not called.
        if (state.MessageReceived == null) return;
        // With no main thread recorded, the event is raised right here on the logging thread.
        if (MainThread.IsMainThread || !MainThread.IsRecorded)
            RaiseMainThreadEvent(state, message, stackTrace, type);
        else
            MainThread.Post(() => RaiseMainThreadEvent(state, message, stackTrace, type));
    }

    private static void RaiseMainThreadEvent(LogState state, string message, string stackTrace, LogType type)
    {
        // A posted call has not passed Emit's check on the thread that runs it, so the depth is
        // tested again.
        if (_dispatchDepth > 4) return;
        _dispatchDepth++;
        try
        {
            Dispatch(state, state.MessageReceived, message, stackTrace, type);
        }
        finally
        {
            _dispatchDepth--;
        }
    }

    private static void Dispatch(LogState state, LogCallback? handlers, string message, string stackTrace, LogType type)
    {
        if (handlers == null) return;
        // Handlers are called one at a time so that one that throws does not keep the rest from
        // the message.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((LogCallback)handler)(message, stackTrace, type);
            }
            catch (Exception e)
            {
                // Reporting through the console would re-enter the failing handler.
                WriteOutputs(state, LogType.Exception, $"Log handler failed: {e.GetType().FullName}: {e.Message}", e.StackTrace ?? "");
            }
        }
    }

    private static void WriteOutputs(LogState state, LogType type, string message, string stackTrace) =>
        WriteOutputs(state, type, message, stackTrace, state.TerminalOutput);

    private static void WriteOutputs(LogState state, LogType type, string message, string stackTrace, bool toTerminal)
    {
        // Both outputs get the text without tags, while handlers receive the message as logged.
        var plain = RichText.Strip(message);
        lock (state.OutputGate)
        {
            if (toTerminal)
            {
                var terminal = type is LogType.Error or LogType.Exception or LogType.Assert ? Console.Error : Console.Out;
                terminal.WriteLine(Prefix(type) + plain);
            }
            if (state.LogFile is not null) WriteLogFile(state, type, plain, stackTrace);
        }
    }

    private static void WriteLogFile(LogState state, LogType type, string plain, string stackTrace)
    {
        var text = new StringBuilder(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture)).Append(Prefix(type)).Append(plain).Append('\n');
        // CaptureStack ends its text with a newline and an exception's trace usually does not, so
        // one is added only where missing.
        if (type != LogType.Log && stackTrace.Length > 0) text.Append(stackTrace).Append(stackTrace.EndsWith('\n') ? "" : "\n");
        var line = text.ToString();
        try
        {
            var bytes = Encoding.UTF8.GetByteCount(line);
            // With the default maximum of 4194304, a file at 4194300 bytes rolls over before a
            // 10-byte line, but not before a 4-byte one, which fits exactly. An empty file never
            // rolls over, so a line longer than the maximum still gets written.
            if (state.LogFileBytes > 0 && state.LogFileBytes + bytes > state.LogFileMaximumBytes && state.LogFilePath is { } path && File.Exists(path))
            {
                // The writer is released before the rename. Should the move or the reopening fail,
                // LogFile still holds this disposed writer until the catch below drops it.
                state.LogFile!.Dispose();
                File.Move(path, RolledLogPath(path), overwrite: true);
                state.LogFile = NewLogWriter(path);
                state.LogFileBytes = 0;
            }
            state.LogFile!.Write(line);
            state.LogFileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // A full disk must not turn every log call into a crash: stop writing the file, say so once.
            var failedPath = state.LogFilePath;
            // Clears LogFile, so later lines skip the file and the notice is not repeated; it also
            // clears the path, hence the copy taken first.
            CloseLogFileLocked(state);
            Console.Error.WriteLine($"Error: the log file \"{failedPath}\" can no longer be written ({e.Message}); logging to the terminal only.");
        }
    }

    private static string Prefix(LogType type) => type switch
    {
        LogType.Warning => "Warning: ",
        LogType.Error => "Error: ",
        LogType.Assert => "Assert: ",
        LogType.Exception => "Exception: ",
        _ => "",
    };

    private static string CaptureStack()
    {
        var frames = new StackTrace(1, fNeedFileInfo: false).GetFrames();
        var builder = new StringBuilder();
        foreach (var frame in frames)
        {
            var method = frame.GetMethod();
            var declaring = method?.DeclaringType;
            // Dropping this class's frames makes the trace start at the caller, as in
            // "Game.Player:Jump()", however many internal calls lie between.
            if (method == null || declaring == typeof(Debug)) continue;
            builder.Append(declaring?.FullName ?? "?").Append(':').Append(method.Name).Append("()\n");
        }
        return builder.ToString();
    }

    private static string DescribeStack(Exception exception)
    {
        // An exception that was never thrown has no trace; without an inner one the result is
        // empty, and the file gets the message line alone.
        var builder = new StringBuilder(exception.StackTrace ?? "");
        for (var inner = exception.InnerException; inner != null; inner = inner.InnerException)
        {
            builder.Append("\nInner exception: ").Append(inner.GetType().FullName).Append(": ").Append(inner.Message).Append('\n');
            builder.Append(inner.StackTrace ?? "");
        }
        return builder.ToString();
    }
}
