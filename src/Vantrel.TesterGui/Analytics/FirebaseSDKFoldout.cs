/*
 * Offers one button that logs a fixed analytics event. The service is looked up through the
 * delegate at each press, not at fill time, so one registered later is still found.
 */
using Vantrel.Firebase;

namespace Vantrel.TesterGUI;

/// <summary>The "FirebaseSDK" panel: sends one analytics test event with three parameters.</summary>
public class FirebaseSDKFoldout : ITesterGUIFoldout
{
    public const string TestEventName = "testEvent";

    private readonly Func<IFirebaseService?> _findService;

    public FirebaseSDKFoldout()
        : this(() => Core.GetService<IFirebaseService>())
    {
    }

    internal FirebaseSDKFoldout(Func<IFirebaseService?> findService)
    {
        _findService = findService;
    }

    public string Name => "FirebaseSDK";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        factory.AddButton("Test Event", () =>
        {
            Engine.Logging.Debug.Log("FirebaseSDKFoldout :: Test Event");
            // One float, one string and one integer, so a single event exercises three value
            // types.
            var parameters = new Dictionary<string, object?>(StringComparer.Ordinal) { ["keyA"] = 1.0f, ["keyB"] = "val2", ["keyC"] = 15 };
            // Without a service the press leaves only the log line above.
            _findService()?.LogEvent(TestEventName, parameters);
        });
    }
}
