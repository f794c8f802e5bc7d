/*
 * Checks the Facebook panel without starting the SDK: PanelFixture fills it into a shown document,
 * and the panel gets its service through a delegate. That delegate returns either null or a
 * ServiceFake proxy forwarding to FakeSocial, which records the calls the button clicks cause.
 */
using Engine.Logging;
using Engine.UIToolkit;
using Vantrel.Facebook;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Social;

public sealed class FacebookPanelTests : IDisposable
{
    private readonly PanelFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void WithoutTheServiceThePanelSaysSoAndOffersNoButton()
    {
        var factory = _fixture.Fill(new FacebookFoldout(() => null));

        Assert.Equal(["IFacebookService not available."], PanelFixture.Lines(factory.Content));
        Assert.Empty(factory.Content.Query<Button>().ToList());
    }

    [Fact]
    public void EachButtonDrivesTheServiceAndTheLoginIsReported()
    {
        var social = new FakeSocial();
        var factory = _fixture.Fill(new FacebookFoldout(() => ServiceFake.Create<IFacebookService>(social)));
        Assert.Equal(["Initialize", "Login", "Events"], factory.Content.Children().OfType<Foldout>().Select(f => f.text));

        // Each section is opened before its click so the button is laid out, then closed again;
        // the fixture's click does not scroll, and open sections would push later ones down the
        // 600-high screen.
        foreach (var (section, button) in new[] { ("Initialize", "Initialize"), ("Login", "Is Login In"), ("Login", "Login"), ("Login", "Logout"), ("Events", "Send test event") })
        {
            var foldout = factory.Content.Section(section);
            foldout.value = true;
            _fixture.Click(foldout, button);
            foldout.value = false;
        }

        // The empty parentheses show that the panel asks for no permissions.
        Assert.Equal(["InitializeSdk", "IsLoggedIn", "FacebookLogin()", "FacebookLogout", "LogEvent Test event"], social.Calls);
        Assert.True(_fixture.Logs.Contains(LogType.Log, "FACEBOOK LOGGED IN? :: False"));
        // True comes from the FakeLogin passed to the callback, not from the service, whose own
        // property still answers false.
        Assert.True(_fixture.Logs.Contains(LogType.Log, "FACEBOOK LOGGED IN? :: True whole result logged in as tester"));
    }

    /// <summary>
    /// Does not implement the interface: the proxy finds members by name and parameter types, so
    /// signatures must match, and a call to a member absent here throws NotSupportedException.
    /// </summary>
    private sealed class FakeSocial
    {
        public List<string> Calls { get; } = [];

        public bool IsLoggedIn
        {
            get
            {
                // Reading the property counts as a call, which lets the test see the status
                // button's query.
                Calls.Add("IsLoggedIn");
                return false;
            }
        }

        public void InitializeSdk() => Calls.Add("InitializeSdk");

        public void FacebookLogin(IEnumerable<string> permissions, Action<ILoginResult>? callback)
        {
            Calls.Add("FacebookLogin(" + string.Join(",", permissions) + ")");
            // Answers before returning, so no frame has to be stepped for the login result.
            callback?.Invoke(new FakeLogin());
        }

        public void FacebookLogout() => Calls.Add("FacebookLogout");

        public void LogEvent(string logEventName) => Calls.Add("LogEvent " + logEventName);
    }

    private sealed class FakeLogin : ILoginResult
    {
        public bool IsLoggedIn => true;

        public string? AuthenticationTokenString => null;

        public string? UserId => "tester";

        public string? AccessTokenString => null;

        public DateTime ExpirationTime => default;

        public IEnumerable<string>? Permissions => [];

        public string? Error => null;

        public bool Cancelled => false;

        public IReadOnlyDictionary<string, object> ResultDictionary => new Dictionary<string, object>();

        public string RawResult => "";

        /// <summary>
        /// The panel logs the whole result through this text, giving "logged in as tester".
        /// </summary>
        public override string ToString() => "logged in as " + UserId;
    }
}
