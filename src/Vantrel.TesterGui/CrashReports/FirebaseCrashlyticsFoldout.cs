namespace Vantrel.TesterGUI;

/// <summary>The "FirebaseCrashlytics" panel: a test crash through the platform's uncaught-exception path.</summary>
public class FirebaseCrashlyticsFoldout : ITesterGUIFoldout
{
    public string Name => "FirebaseCrashlytics";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // The crash ends the process, so it waits for a confirmation.
        factory.AddConfirmation("Crash", () =>
        {
            Engine.Logging.Debug.Log("FirebaseCrashlyticsFoldout :: CrashTest");
            CleanupFoldout.CrashOnTheMainThread();
        });
    }
}
