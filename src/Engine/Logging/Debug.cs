using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Threading;

namespace Engine.Logging;

/// <summary>The engine console: terminal, log file and log-received events.</summary>
public static class Debug
{
    private static readonly Lock OutputGate = new();
    private static TextWriter? _logFile;

    [ThreadStatic] private static int _dispatchDepth;

    /// <summary>Raised on the main thread; lines logged on other threads arrive at the next main-thread pump.</summary>
    public static event LogCallback? LogMessageReceived;

    /// <summary>Raised on the thread that logged, as the line is logged.</summary>
    public static event LogCallback? LogMessageReceivedThreaded;

    /// <summary>Whether lines are echoed to the terminal (rich-text tags stripped).</summary>
    public static bool TerminalOutput { get; set; } = true;

    public static string? LogFilePath { get; private set; }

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
    public static void LogErrorToFile(string message) => WriteOutputs(LogType.Error, message, "", toTerminal: false);

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, message ?? "Assertion failed");
    }

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Emit(LogType.Exception, $"{exception.GetType().FullName}: {exception.Message}", DescribeStack(exception));
    }

    /// <summary>Writes every following line to <paramref name="path"/>; an earlier file there is kept as "-prev".</summary>
    public static void OpenLogFile(string path)
    {
        lock (OutputGate)
        {
            CloseLogFileLocked();
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory != null) Directory.CreateDirectory(directory);
            if (File.Exists(path))
                File.Move(path, PreviousLogPath(path), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _logFile = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            LogFilePath = path;
        }
    }

    public static void CloseLogFile()
    {
        lock (OutputGate) CloseLogFileLocked();
    }

    private static string PreviousLogPath(string path)
    {
        var directory = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(directory, Path.GetFileNameWithoutExtension(path) + "-prev" + Path.GetExtension(path));
    }

    internal static void UseLogWriter(TextWriter writer, string path)
    {
        lock (OutputGate)
        {
            CloseLogFileLocked();
            _logFile = writer;
            LogFilePath = path;
        }
    }

    private static void CloseLogFileLocked()
    {
        var file = _logFile;
        _logFile = null;
        LogFilePath = null;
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
        WriteOutputs(type, message, stackTrace);

        // A handler that logs again must not recurse forever.
        if (_dispatchDepth > 4) return;
        _dispatchDepth++;
        try
        {
            Dispatch(LogMessageReceivedThreaded, message, stackTrace, type);
        }
        finally
        {
            _dispatchDepth--;
        }

        if (LogMessageReceived == null) return;
        if (MainThread.IsMainThread || !MainThread.IsRecorded)
            RaiseMainThreadEvent(message, stackTrace, type);
        else
            MainThread.Post(() => RaiseMainThreadEvent(message, stackTrace, type));
    }

    private static void RaiseMainThreadEvent(string message, string stackTrace, LogType type)
    {
        if (_dispatchDepth > 4) return;
        _dispatchDepth++;
        try
        {
            Dispatch(LogMessageReceived, message, stackTrace, type);
        }
        finally
        {
            _dispatchDepth--;
        }
    }

    private static void Dispatch(LogCallback? handlers, string message, string stackTrace, LogType type)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((LogCallback)handler)(message, stackTrace, type);
            }
            catch (Exception e)
            {
                // Reporting through the console would re-enter the failing handler.
                WriteOutputs(LogType.Exception, $"Log handler failed: {e.GetType().FullName}: {e.Message}", e.StackTrace ?? "");
            }
        }
    }

    private static void WriteOutputs(LogType type, string message, string stackTrace) =>
        WriteOutputs(type, message, stackTrace, TerminalOutput);

    private static void WriteOutputs(LogType type, string message, string stackTrace, bool toTerminal)
    {
        var showStack = type is LogType.Error or LogType.Exception or LogType.Assert && stackTrace.Length > 0;
        var plain = RichText.Strip(message);
        lock (OutputGate)
        {
            if (toTerminal)
            {
                var terminal = type is LogType.Error or LogType.Exception or LogType.Assert ? Console.Error : Console.Out;
                terminal.WriteLine(Prefix(type) + plain);
                if (showStack) terminal.WriteLine(stackTrace);
            }
            if (_logFile != null)
            {
                try
                {
                    _logFile.Write(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture));
                    _logFile.WriteLine(Prefix(type) + plain);
                    if (stackTrace.Length > 0) _logFile.WriteLine(stackTrace);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A full disk must not turn every log call into a crash: stop writing the file, say so once.
                    var failedPath = LogFilePath;
                    CloseLogFileLocked();
                    Console.Error.WriteLine($"Error: the log file \"{failedPath}\" can no longer be written ({e.Message}); logging to the terminal only.");
                }
            }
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
            if (method == null || declaring == typeof(Debug)) continue;
            builder.Append(declaring?.FullName ?? "?").Append(':').Append(method.Name).Append("()\n");
        }
        return builder.ToString();
    }

    private static string DescribeStack(Exception exception)
    {
        var builder = new StringBuilder(exception.StackTrace ?? "");
        for (var inner = exception.InnerException; inner != null; inner = inner.InnerException)
        {
            builder.Append("\nInner exception: ").Append(inner.GetType().FullName).Append(": ").Append(inner.Message).Append('\n');
            builder.Append(inner.StackTrace ?? "");
        }
        return builder.ToString();
    }
}
