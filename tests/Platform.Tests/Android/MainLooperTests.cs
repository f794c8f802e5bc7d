/*
 * Follows the route a game takes to crash on purpose: from the main looper to its thread, to that
 * thread's uncaught-exception handler, which is handed a Java exception. The tests check what the
 * crash recorder keeps and which exit code is requested, and also how Java strings and exceptions
 * are constructed on the way.
 */
using Engine.Android;
using Platform.Device;
using Platform.Tests.Support;

namespace Platform.Tests.Android;

public sealed class MainLooperTests
{
    private const string CrashReports = "com.kestrom.sdk.firebase.FCrashlytics";

    /// <summary>
    /// The second value is the number of crash entries expected. The exit is requested in both
    /// cases; collection only decides whether the crash is written.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_main_threads_handler_records_the_crash_while_collecting_and_ends_the_program(bool collecting, int recorded)
    {
        using var host = new DeviceHost();
        var exits = new List<int>();
        // Exit is replaced by the list's Add method, so a requested exit becomes a recorded code
        // and the test run carries on.
        host.Device.Exit = exits.Add;
        using (var crashlytics = new AndroidJavaClass(CrashReports))
            crashlytics.CallStatic("setCrashlyticsCollectionEnabled", collecting);

        ThrowOnTheMainThread("This is a test crash, ignore.");

        Assert.Equal([SimulatedDevice.CrashExitCode], exits);
        // Filters by type because changes of the collection setting are written to the same
        // recorder.
        var crashes = host.Device.CrashReports.Recorder.ReadAll().Where(l => (string?)l["type"] == "crash").ToList();
        Assert.Equal(recorded, crashes.Count);
        if (recorded == 1)
        {
            Assert.Equal("main", (string?)crashes[0]["thread"]);
            Assert.Equal("java.lang.Exception: This is a test crash, ignore.", (string?)crashes[0]["exception"]);
        }
        // With collection off the crash is dropped, not held: unlike a log message, it does not
        // raise the held count.
        Assert.Equal(0, host.Device.CrashReports.HeldCount);
    }

    [Fact]
    public void Strings_and_exceptions_are_made_from_texts_or_from_each_other()
    {
        using var host = new DeviceHost();
        using var text = new AndroidJavaObject("java.lang.String", "boom");
        // A Java string object is accepted where a .NET text is, both for copying a string and as
        // an exception's message.
        using var copy = new AndroidJavaObject("java.lang.String", text);
        using var fromObject = new AndroidJavaObject("java.lang.Exception", copy);
        using var fromText = new AndroidJavaObject("java.lang.Exception", "plain");
        using var bare = new AndroidJavaObject("java.lang.Exception");

        Assert.Equal("boom", copy.Call<string>("toString"));
        Assert.Equal(4, copy.Call<int>("length"));
        Assert.Equal("boom", fromObject.Call<string>("getMessage"));
        Assert.Equal("java.lang.Exception: plain", fromText.Call<string>("toString"));
        // An exception made without arguments has no message at all, so null is expected here and
        // not an empty text.
        Assert.Null(bare.Call<string>("getMessage"));
        // An argument of the wrong type and a wrong number of arguments both find no constructor
        // and surface as a Java exception.
        Assert.Throws<AndroidJavaException>(() => new AndroidJavaObject("java.lang.Exception", 7));
        Assert.Throws<AndroidJavaException>(() => new AndroidJavaObject("java.lang.String", "a", "b"));
    }

    [Fact]
    public void The_handler_refuses_arguments_that_are_no_thread_and_throwable_and_does_not_exit()
    {
        using var host = new DeviceHost();
        var exits = new List<int>();
        host.Device.Exit = exits.Add;
        using var looper = new AndroidJavaClass("android.os.Looper");
        using var main = looper.CallStatic<AndroidJavaObject>("getMainLooper");
        using var thread = main.Call<AndroidJavaObject>("getThread");
        using var handler = thread.Call<AndroidJavaObject>("getUncaughtExceptionHandler");

        // The thread is genuine and only the second argument is wrong, so this shows that a plain
        // text is not taken for a throwable. The empty exit list proves the refusal comes before
        // any exit.
        Assert.Throws<AndroidJavaException>(() => handler.Call("uncaughtException", thread, "not a throwable"));
        Assert.Empty(exits);
    }

    /// <summary>
    /// Throws nothing in .NET: it builds the Java exception and hands it to the main thread's
    /// handler directly, on the calling thread. The name check confirms that the looper led to the
    /// main thread.
    /// </summary>
    private static void ThrowOnTheMainThread(string message)
    {
        using var text = new AndroidJavaObject("java.lang.String", message);
        using var exception = new AndroidJavaObject("java.lang.Exception", text);
        using var looper = new AndroidJavaClass("android.os.Looper");
        using var main = looper.CallStatic<AndroidJavaObject>("getMainLooper");
        using var thread = main.Call<AndroidJavaObject>("getThread");
        Assert.Equal("main", thread.Call<string>("getName"));
        using var handler = thread.Call<AndroidJavaObject>("getUncaughtExceptionHandler");
        handler.Call("uncaughtException", thread, exception);
    }
}
