/*
 * Builds the Java objects through which an app can hand an exception to the main thread's crash
 * handler. A caller goes from getMainLooper to getThread to getUncaughtExceptionHandler,
 * constructs an Exception object, and passes thread and exception to uncaughtException, which runs
 * Crash.
 */
using System.Text.Json.Nodes;
using Engine.Android;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// "android.os.Looper" with its main looper and the main "java.lang.Thread", and "java.lang.Exception". The main
/// thread's uncaught-exception handler is the crash reporter's: it records the crash (while crash collection is on)
/// and ends the program as a crash does, through <see cref="SimulatedDevice.Exit"/> with
/// <see cref="SimulatedDevice.CrashExitCode"/>, so no quit hook runs.
/// </summary>
internal static class MainLooper
{
    public const string LooperClassName = "android.os.Looper";
    public const string ThreadClassName = "java.lang.Thread";
    public const string HandlerClassName = "java.lang.Thread$UncaughtExceptionHandler";
    public const string ExceptionClassName = "java.lang.Exception";
    public const string MainThreadName = "main";

    /// <summary>
    /// An iterator: nothing is built until the result is enumerated, and enumerating it again makes
    /// a new set of objects. Within one set, repeated calls return the same looper, thread and
    /// handler.
    /// </summary>
    public static IEnumerable<AndroidSimulatedClass> Build(SimulatedDevice device)
    {
        var handler = new AndroidSimulatedInstance(HandlerClassName)
            .On("uncaughtException", args => Crash(device, args));
        var thread = new AndroidSimulatedInstance(ThreadClassName)
            .On("getName", [], _ => MainThreadName)
            .On("getUncaughtExceptionHandler", [], _ => handler);
        var looper = new AndroidSimulatedInstance(LooperClassName)
            .On("getThread", [], _ => thread);
        yield return new AndroidSimulatedClass(LooperClassName).OnStatic("getMainLooper", [], _ => looper);
        yield return new AndroidSimulatedClass(ExceptionClassName).OnConstruct(args => args switch
        {
            [] => NewException(null),
            [var message] => NewException(JavaReflection.TextOf(message)),
            _ => throw new AndroidJavaException(
                $"java.lang.NoSuchMethodError: no constructor of {ExceptionClassName} takes ({string.Join(", ", args.Select(JavaSignature.Describe))})"),
        });
    }

    /// <summary>
    /// A null message stays null for getMessage, and toString then gives the bare class name; with
    /// "boom" it gives "java.lang.Exception: boom".
    /// </summary>
    private static AndroidSimulatedInstance NewException(string? message)
    {
        var text = message is null ? ExceptionClassName : ExceptionClassName + ": " + message;
        return new AndroidSimulatedInstance(ExceptionClassName)
            .On("getMessage", [], _ => message)
            .On("toString", [], _ => text);
    }

    private static object? Crash(SimulatedDevice device, object?[] args)
    {
        // uncaughtException is registered without a signature, so the number and kind of its
        // arguments are checked here.
        if (args is not [IAndroidInstance thread, IAndroidInstance throwable])
            throw new AndroidJavaException(
                $"java.lang.NoSuchMethodError: uncaughtException takes (Thread, Throwable), not ({string.Join(", ", args.Select(JavaSignature.Describe))})");
        // getName is asked only of an object of the Thread class; any other instance is named by
        // its class.
        var threadName = thread.ClassName == ThreadClassName ? (string?)thread.Call("getName", []) : thread.ClassName;
        var description = (string?)throwable.Call("toString", []) ?? throwable.ClassName;
        // The record and the error output must come before Exit, which ends the program.
        device.CrashReports.RecordCrash(new JsonObject { ["type"] = "crash", ["thread"] = threadName, ["exception"] = description });
        Console.Error.WriteLine($"FATAL EXCEPTION: {threadName}");
        Console.Error.WriteLine(description);
        device.Exit(SimulatedDevice.CrashExitCode);
        return null;
    }
}
