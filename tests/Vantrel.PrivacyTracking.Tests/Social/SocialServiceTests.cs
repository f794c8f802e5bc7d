/*
 * Drives the Facebook service through a PrivacyHost and reads the outcome from three places: the
 * simulated device's recorder, the service's own state and events, and the captured log. Each test
 * builds a host from a "facebook" node, starts it, and steps the engine until the consent answers
 * have arrived or initialisation has completed. Tests that need the waiting phase merge in consent
 * rows that leave the advertising identifier unasked, then ask for it themselves to release the
 * SDK. The remaining tests cover failed initialisation, requests against a ready SDK and the text
 * of their results.
 */
using System.Text.Json.Nodes;
using Engine.Web;
using Platform.Device;
using Vantrel.Facebook;
using Vantrel.Privacy;
using Vantrel.Tests.Support;
using static Vantrel.Tests.Support.ConsentRows;
using HttpMethod = Vantrel.Plugins.Social.HttpMethod;

namespace Vantrel.Tests.Social;

public sealed class SocialServiceTests
{
    /// <summary>
    /// A fragment without braces, so that SocialNode can append further fields. Both values contain
    /// "placeholder", the word the start-up test searches for in the record file and the log; keep
    /// it in both when changing them.
    /// </summary>
    private const string Ids = "\"appId\":\"app-id-placeholder\",\"clientToken\":\"client-token-placeholder\"";

    /// <summary>
    /// Legal consent is asked for at start-up but the advertising identifier is not, so
    /// initialisation stays pending until a test calls AskForConsentAsync for it.
    /// </summary>
    private static readonly string AdvertisingIdAskedLater =
        Node((ConsentType.Legal, PlatformView, true), (ConsentType.AdvertisingIdentifier, DeviceView, false));

    /// <summary>
    /// The comma is written only when there are extra fields: no argument gives just the two ids,
    /// while "\"initializeAutomatically\":false" is joined on behind them. The node replaces the
    /// whole built-in "facebook" node, so nothing is inherited from there.
    /// </summary>
    private static string SocialNode(string fields = "") => $"{{\"facebook\":{{{Ids}{(fields.Length > 0 ? "," + fields : "")}}}}}";

    private static FacebookService Social(PrivacyHost host) => (FacebookService)host.Service<IFacebookService>();

    private static IReadOnlyList<JsonObject> Records(PrivacyHost host) => host.Device.Social.Recorder.ReadAll();

    /// <summary>
    /// Reads the recorder afresh on each use, so two uses in one test can differ; the order is that
    /// of the records.
    /// </summary>
    private static string[] Calls(PrivacyHost host) => Records(host).Select(r => (string)r["call"]!).ToArray();

    /// <summary>
    /// A missing valueToSum joins as empty text, which leaves two spaces: LogEvent("first") becomes
    /// "first  {}", while a value of 2.5 becomes "second 2.5 {...}".
    /// </summary>
    private static string[] AppEvents(PrivacyHost host) =>
        Records(host).Where(r => (string)r["call"]! == "LogAppEvent")
            .Select(r => (string)r["event"]! + " " + r["valueToSum"]?.ToJsonString() + " " + r["parameters"]!.ToJsonString()).ToArray();

    /// <summary>The consent answers take several hops between threads before the SDK's initialisation completes.</summary>
    private static void SettleUntilReady(PrivacyHost host) => host.SettleUntil("the social SDK's initialisation", () => Social(host).IsSdkInitialized);

    /// <summary>
    /// Counts the not-initialised warnings of one operation. The name sits between separators, so
    /// "LogEvent" does not also count "LogLevelEvent".
    /// </summary>
    private static int Warnings(PrivacyHost host, string operation) =>
        host.Logs.Messages.Count(m => m.Contains($"FacebookService :: {operation} :: {FacebookService.FacebookNotInitializedMessage}", StringComparison.Ordinal));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_up_initialises_the_sdk_once_the_advertising_identifier_is_known_and_hands_over_the_consents(bool granted)
    {
        using var host = new PrivacyHost(SocialNode(), PrivacyHost.Preset(granted));
        host.Start();
        // Subscribed after Start has returned, so the count of one relies on initialisation
        // completing later, during the settling.
        var initialized = 0;
        Social(host).SdkInitialized += () => initialized++;
        SettleUntilReady(host);

        Assert.True(Social(host).IsSdkInitialized);
        Assert.Equal(1, initialized);
        // The exact sequence matters: the consent settings come after Init but before ActivateApp,
        // so the activation already runs under them.
        Assert.Equal(["Init", "Mobile.SetDataProcessingOptions", "Mobile.SetAutoLogAppEventsEnabled", "Mobile.SetAdvertiserTrackingEnabled", "ActivateApp"], Calls(host));
        var init = Records(host)[0];
        // The recorder notes only that an id was given. The two searches below check that the
        // values themselves reach neither the record file nor the log.
        Assert.Equal("(set)", (string)init["appId"]!);
        Assert.Equal("(set)", (string)init["clientToken"]!);
        Assert.DoesNotContain("placeholder", File.ReadAllText(host.Device.Social.Recorder.Path), StringComparison.Ordinal);
        Assert.DoesNotContain(host.Logs.Messages, m => m.Contains("placeholder", StringComparison.Ordinal));
        // Anything short of a grant restricts the processing; a grant lifts every restriction.
        Assert.Equal(granted ? [] : [FacebookService.RestrictedDataProcessingOption], host.Device.Social.DataProcessingOptions);
        Assert.Equal(granted, host.Device.Social.AutoLogAppEventsEnabled);
        // Holds for both theory cases: this flag follows the advertising identifier's answer, not
        // the legal consent.
        Assert.True(host.Device.Social.AdvertiserTrackingEnabled);
        Assert.True(host.LogsContain("FacebookService :: SetLegalConsent :: " + (granted ? "Granted" : "Denied")));
    }

    [Fact]
    public void An_unknown_advertising_identifier_holds_the_sdk_back_until_its_answer_arrives()
    {
        using var host = new PrivacyHost(Merge(SocialNode(), AdvertisingIdAskedLater), profile =>
        {
            // Preset returns an edit of the profile, so it is applied by hand here to combine it
            // with the tracking limit.
            PrivacyHost.Preset(granted: true)(profile);
            profile.LimitAdTracking = true;
        });
        host.StartAndSettle();
        // Legal consent is already granted at this point, so only the unanswered identifier can be
        // holding the SDK back; not even Init has been recorded.
        Assert.False(Social(host).IsSdkInitialized);
        Assert.Empty(Calls(host));

        _ = host.Service<IConsentService>().AskForConsentAsync(ConsentType.AdvertisingIdentifier);
        SettleUntilReady(host);

        Assert.True(Social(host).IsSdkInitialized);
        // The limited device still lets the SDK initialise. Any answer ends the wait, and a
        // refusal only turns advertiser tracking off.
        Assert.False(host.Device.Social.AdvertiserTrackingEnabled);
    }

    [Fact]
    public void App_events_logged_before_the_sdk_is_ready_reach_it_in_order_after_the_activation_and_purchases_are_dropped()
    {
        using var host = new PrivacyHost(Merge(SocialNode(), AdvertisingIdAskedLater), PrivacyHost.Preset(granted: true));
        host.StartAndSettle();
        var social = Social(host);
        // Takes the call list at the moment the event is raised. Comparing it with the final list
        // later shows that the queued events were sent before SdkInitialized, not after it.
        string[]? callsAtInitialized = null;
        social.SdkInitialized += () => callsAtInitialized = Calls(host);
        var parameters = new Dictionary<string, object> { ["source"] = "shop" };

        social.LogEvent("first");
        social.LogEvent("second", 2.5f, parameters);
        // Changes the caller's dictionary while the event is still queued. The record must show
        // "shop", so the queue has to hold the values as they were at the call.
        parameters["source"] = "changed after the call";
        social.LogLevelEvent(4);
        social.LogCompletedTutorial("intro", success: false);
        social.LogSpentCreditsEvent("gems", "boost", 30f);
        social.LogPurchase(1.99f, "USD");
        _ = host.Service<IConsentService>().AskForConsentAsync(ConsentType.AdvertisingIdentifier);
        SettleUntilReady(host);

        // Two, for "first" and "second" only: the tutorial and credits events do not warn under
        // the name LogEvent.
        Assert.Equal(2, Warnings(host, "LogEvent"));
        Assert.Equal(1, Warnings(host, "LogLevelEvent"));
        Assert.Equal(1, Warnings(host, "LogPurchase"));
        Assert.Equal(
        [
            "first  {}",
            """second 2.5 {"source":"shop"}""",
            """fb_mobile_level_achieved  {"fb_level":4}""",
            """fb_mobile_tutorial_completion  {"fb_content_id":"intro","fb_success":0}""",
            """fb_mobile_spent_credits 30 {"fb_content_id":"gems","fb_content_type":"boost"}""",
        ], AppEvents(host));
        // Index 4 is the fifth call, after Init and the three Mobile settings. The queued events
        // therefore follow the activation.
        Assert.Equal("ActivateApp", Calls(host)[4]);
        Assert.Equal(Calls(host), callsAtInitialized);
        Assert.DoesNotContain("LogPurchase", Calls(host));

        // Once the SDK is ready both kinds of call go straight through, with no stepping needed
        // before the record is read. This includes the purchase, which was dropped while waiting.
        social.LogEvent("after");
        social.LogPurchase(0.99f, "EUR");
        Assert.Equal("after  {}", AppEvents(host)[^1]);
        Assert.Equal("LogPurchase", Calls(host)[^1]);
    }

    [Fact]
    public void The_pending_queue_keeps_the_latest_events_and_says_once_how_many_gave_way()
    {
        using var host = new PrivacyHost(Merge(SocialNode(), AdvertisingIdAskedLater), PrivacyHost.Preset(granted: true));
        host.StartAndSettle();
        var social = Social(host);

        // Five more than fit, so event_0 to event_4 give way to later ones and event_5 is the
        // oldest left.
        for (var i = 0; i < FacebookService.MaxQueuedEvents + 5; i++)
            social.LogEvent("event_" + i);
        _ = host.Service<IConsentService>().AskForConsentAsync(ConsentType.AdvertisingIdentifier);
        SettleUntilReady(host);

        var sent = AppEvents(host);
        Assert.Equal(FacebookService.MaxQueuedEvents, sent.Length);
        Assert.Equal("event_5  {}", sent[0]);
        // One summary line carrying the count, rather than a line for each lost event.
        Assert.Single(host.Logs.Messages, m => m.Contains("FacebookService :: OnInitComplete :: 5 app events logged before the SDK was ready were dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Requests_before_the_sdk_is_ready_are_dropped_with_a_warning_and_never_call_back()
    {
        using var host = new PrivacyHost(Merge(SocialNode(), AdvertisingIdAskedLater), PrivacyHost.Preset(granted: true));
        host.StartAndSettle();
        var social = Social(host);
        var answers = 0;

        // The identifier is never asked for in this test, so the SDK stays uninitialised
        // throughout. The callbacks share one counter, which must remain zero.
        social.FacebookLogin([FacebookLoginPermissions.PublicProfile], _ => answers++);
        social.FacebookLogout();
        social.GraphApiCall("/me", HttpMethod.Get, _ => answers++);
        social.ShareLink(new Uri("https://www.islandresort.example/"), _ => answers++);
        social.Invite("Come to the island", _ => answers++);
        // Gives a late callback time to arrive; without it the zero would only show that nothing
        // answered synchronously.
        host.Settle();

        Assert.Equal(0, answers);
        Assert.Empty(Calls(host));
        foreach (var operation in (string[])["FacebookLogin", "FacebookLogout", "GraphApiCall", "ShareLink", "Invite"])
            Assert.Equal(1, Warnings(host, operation));
    }

    [Fact]
    public void An_initialisation_refused_for_its_arguments_is_never_tried_again_and_a_second_request_waits_for_the_first()
    {
        // This node has no ids and replaces the built-in one, so Init is refused for lack of an
        // app id. Automatic initialisation is off so that the test's own calls are the first.
        using var host = new PrivacyHost("{\"facebook\":{\"initializeAutomatically\":false}}");
        host.Start();
        var social = Social(host);

        social.InitializeSdk();
        social.InitializeSdk();

        Assert.True(host.LogsContain("FacebookService :: InitializeSdk :: FB.Init failed: The social SDK needs an app id"));
        // The refused Init is recorded too, so a second attempt would show up as a second record.
        Assert.Single(Calls(host));
        host.Settle();
        Assert.False(social.IsSdkInitialized);
    }

    [Fact]
    public void An_unexpected_initialisation_error_lets_a_later_request_try_again()
    {
        using var host = new PrivacyHost(SocialNode("\"initializeAutomatically\":false"));
        host.Start();
        var social = Social(host);
        // Removing the device makes the next Init throw, which is the unexpected kind of failure,
        // unlike a refusal for bad arguments.
        host.Device.Dispose();

        social.InitializeSdk();
        Assert.True(host.LogsContain("FacebookService :: InitializeSdk :: Unexpected FB.Init error: No simulated device is installed"));

        // Installed on the same data directory. host.Device still refers to the disposed device,
        // which is why the engine is stepped directly below: Settle would flush the old device's
        // worker.
        using var device = SimulatedDevice.Install(host.DataDirectory);
        social.InitializeSdk();
        host.Engine.StepSeconds(1);

        Assert.True(social.IsSdkInitialized);
    }

    [Fact]
    public void Requests_answer_with_records_of_their_own_and_the_login_text_hides_its_tokens()
    {
        using var host = new PrivacyHost(SocialNode(), PrivacyHost.Preset(granted: true));
        host.StartAndSettle();
        SettleUntilReady(host);
        var social = Social(host);
        var views = new List<string>();
        social.ViewWillShow += () => views.Add("shows");
        social.ViewClosed += () => views.Add("closed");
        ILoginResult? login = null;
        IGraphApiResult? graph = null;
        IShareResult? share = null;
        IInviteResult? invite = null;

        social.FacebookLogin([FacebookLoginPermissions.PublicProfile, FacebookLoginPermissions.UserFriends], result => login = result);
        // Lets the login finish before the next requests are made, so that the view events come in
        // clear pairs.
        host.Engine.StepSeconds(2);
        social.GraphApiCall("/me/friends", HttpMethod.Post, result => graph = result);
        var form = new WebForm();
        form.AddField("message", "hello");
        // The overload with a form, and no callback: a null one must be accepted.
        social.GraphApiCall("/me/feed", HttpMethod.Post, form, null);
        social.ShareLink(new Uri("https://www.islandresort.example/"), result => share = result);
        host.Engine.StepSeconds(2);
        social.Invite("Come to the island", result => invite = result);
        host.Engine.StepSeconds(2);

        Assert.NotNull(login);
        Assert.True(login.IsLoggedIn);
        Assert.NotNull(login.AccessTokenString);
        Assert.Equal(host.Device.Ids.SocialUserId, login.UserId);
        Assert.Equal(["public_profile", "user_friends"], login.Permissions);
        // The text may say that tokens exist but must not contain them, nor the raw "access_token"
        // field of the answer.
        var text = login.ToString();
        Assert.Contains("HasAccessToken=True, HasAuthenticationToken=True", text, StringComparison.Ordinal);
        Assert.DoesNotContain(login.AccessTokenString, text, StringComparison.Ordinal);
        Assert.DoesNotContain(login.AuthenticationTokenString!, text, StringComparison.Ordinal);
        Assert.DoesNotContain("access_token", text, StringComparison.Ordinal);

        // The first call passed no form and counts 0 fields; the second passed one holding
        // "message" and counts 1.
        var graphCalls = Records(host).Where(r => (string)r["call"]! == "API").Select(r => (string)r["method"]! + " " + (int)r["formFields"]!).ToArray();
        Assert.Equal(["POST 0", "POST 1"], graphCalls);
        Assert.NotNull(graph);
        Assert.Null(graph.Error);
        Assert.StartsWith("GraphApiResult :: HasTexture=False\nResult :: Error=, Cancelled=False\nRawResult:\n", graph.ToString(), StringComparison.Ordinal);
        Assert.NotNull(share?.PostId);
        Assert.StartsWith("ShareResult :: PostId=" + share.PostId + "\nResult :: ", share.ToString(), StringComparison.Ordinal);
        Assert.NotNull(invite?.RequestId);
        Assert.Equal(["friend-1", "friend-2"], invite.Recipients);
        Assert.StartsWith($"InviteResult :: RequestId={invite.RequestId}, Recipients=friend-1, friend-2\n", invite.ToString(), StringComparison.Ordinal);
        // Three pairs, for the login, the share and the invitation. The two graph calls open no
        // view.
        Assert.Equal(["shows", "closed", "shows", "closed", "shows", "closed"], views);

        // Logging out takes effect at once, without stepping the engine.
        social.FacebookLogout();
        Assert.False(social.IsLoggedIn);
    }
}
