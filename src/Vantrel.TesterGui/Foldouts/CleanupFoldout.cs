using Engine.Android;
using Engine.Storage;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "Cleanup" panel: empties the data directory or the key-value store, runs the crash test, quits or
/// re-initialises the SDK. Every row that destroys data or ends the run asks for a confirmation first.
/// </summary>
public class CleanupFoldout : ITesterGUIFoldout
{
    public const string CrashMessage = "This is a test crash, ignore.";

    public string Name => "Cleanup";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var dataPath = Engine.App.Application.PersistentDataPath;
        factory.AddLabel(dataPath);
        factory.AddConfirmation("Clear Persistent Data Path: " + dataPath, () =>
        {
            if (DataDirectoryCleaner.IsOwnDirectory(dataPath))
                factory.LogResult(DataDirectoryCleaner.DescribePlan(dataPath));
            factory.LogResult(DataDirectoryCleaner.Clear(dataPath).Describe());
        });
        factory.AddConfirmation("Delete all key-value store entries", () =>
        {
            Prefs.DeleteAll();
            Prefs.Save();
            factory.LogResult("Deleted every entry of the key-value store.");
        });
        factory.AddConfirmation("CrashTest", () =>
        {
            factory.LogResult("Starting crash test (Android only)");
            CrashOnTheMainThread();
        });
        factory.AddConfirmation("Quit", () => Engine.App.Application.Quit());
        factory.AddConfirmation("Core Reinit", () =>
        {
            Engine.Logging.Debug.Log("Re-initializing Core");
            Core.Deinitialize(() => Core.Initialize());
        });
    }

    /// <summary>Hands an exception to the main thread's uncaught-exception handler, as an unhandled crash would reach it.</summary>
    internal static void CrashOnTheMainThread()
    {
        using var text = new AndroidJavaObject("java.lang.String", CrashMessage);
        using var exception = new AndroidJavaObject("java.lang.Exception", text);
        using var looperClass = new AndroidJavaClass("android.os.Looper");
        using var looper = looperClass.CallStatic<AndroidJavaObject>("getMainLooper");
        using var thread = looper.Call<AndroidJavaObject>("getThread");
        using var handler = thread.Call<AndroidJavaObject>("getUncaughtExceptionHandler");
        handler.Call("uncaughtException", thread, exception);
    }
}
