/*
 * Fills one overlay panel with buttons that drive the social service and report to the engine's
 * debug log. Each fill looks the service up through a delegate, and the buttons it builds keep
 * using the instance found then.
 */
using Vantrel.Facebook;

namespace Vantrel.TesterGUI;

/// <summary>The "Facebook" panel: initialises the social SDK, logs in and out, reports the login and sends a test event.</summary>
public class FacebookFoldout : ITesterGUIFoldout
{
    private readonly Func<IFacebookService?> _findService;

    public FacebookFoldout()
        : this(() => Core.GetService<IFacebookService>())
    {
    }

    internal FacebookFoldout(Func<IFacebookService?> findService)
    {
        _findService = findService;
    }

    public string Name => "Facebook";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // Looked up at fill time, not in the constructor, so a service registered later is found
        // by the next fill. Without one the panel holds just this label.
        if (_findService() is not { } service)
        {
            factory.AddLabel("IFacebookService not available.");
            return;
        }

        // Stays empty, so the login names no permissions.
        var permissions = new List<string>();
        var initialize = factory.AddSubFactory("Initialize");
        initialize.AddButton("Initialize", service.InitializeSdk);
        var login = factory.AddSubFactory("Login");
        // The lambda reads the state at each press, not once when the panel is filled.
        login.AddButton("Is Login In", () => Engine.Logging.Debug.LogFormat("FACEBOOK LOGGED IN? :: {0}", service.IsLoggedIn));
        login.AddButton("Login", () => service.FacebookLogin(permissions, result =>
            Engine.Logging.Debug.LogFormat("FACEBOOK LOGGED IN? :: {0} whole result {1}", result.IsLoggedIn, result)));
        login.AddButton("Logout", service.FacebookLogout);
        var events = factory.AddSubFactory("Events");
        events.AddButton("Send test event", () => service.LogEvent("Test event"));
    }
}
