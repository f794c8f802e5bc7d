/*
 * Checks how a question for the advertising identifier goes through the simulated Java bridge and
 * comes back, and what the answer does to the cached consent status, its event and the log. Tests
 * that control the answer register a ScriptedProvider after creating the host and before starting
 * it. They then ask, call Answer, and let host.Settle finish the main-thread work before they read
 * the task. The last test uses no script and takes its answer from the device profile.
 */
using Engine.Android;
using Vantrel.Privacy;
using Vantrel.Tests.Support;
using static Vantrel.Tests.Support.ConsentRows;

namespace Vantrel.Tests.AdvertisingId;

public sealed class AdvertisingIdServiceTests
{
    private const string Id = "38400000-8cf0-11bd-b23e-10b96e40000d";

    // Nothing asked at start-up, so each test's queries are the only ones.
    private static readonly string QuietConsent = Node((ConsentType.AdvertisingIdentifier, DeviceView, false));

    private sealed class ScriptedProvider
    {
        /// <summary>
        /// Holds one listener per platform query in call order. Entries stay after being answered,
        /// so the count is the total number of queries.
        /// </summary>
        private readonly List<AndroidJavaProxy> listeners = [];

        /// <summary>
        /// The handler only stores the listener, so a query stays open until the test calls Answer.
        /// That gap lets a second question arrive while the first is pending.
        /// </summary>
        public ScriptedProvider() =>
            AndroidClassRegistry.Register(new AndroidSimulatedClass(AndroidAdvertisingIdService.NativeClassName)
                .OnStatic("fetchAdvertisingIdInfo", args => listeners.Add((AndroidJavaProxy)args[0]!)));

        public int Queries => listeners.Count;

        /// <summary>Answers the latest query from a thread of the platform's own, as the device does.</summary>
        public void Answer(bool limited, string? id, string? error)
        {
            // Throws if nothing has been asked yet, so a test must ask before it answers.
            var listener = listeners[^1];
            var platformThread = new Thread(() => listener.Invoke("AdvertisingIdInfoReceived", limited, id, error));
            platformThread.Start();
            // Join means the callback has returned when Answer ends. Work it passed on to the main
            // thread still needs host.Settle.
            platformThread.Join();
        }
    }

    [Fact]
    public void Concurrent_questions_share_one_platform_query_and_its_answer()
    {
        using var host = new PrivacyHost(QuietConsent);
        var provider = new ScriptedProvider();
        host.Start();
        var service = host.Service<IAdvertisingIdService>();

        var first = service.GetAdvertisingIdInfoAsync();
        var second = service.GetAdvertisingIdInfoAsync();
        Assert.Equal(1, provider.Queries);
        provider.Answer(limited: false, Id, null);
        host.Settle();

        var answer = Tasks.Done(first);
        // Both callers get the same object, not two equal copies.
        Assert.Same(answer, Tasks.Done(second));
        Assert.Equal((true, Id, ConsentStatus.Granted, (string?)null), (answer.IsSupported, answer.Id, answer.ConsentStatus, answer.ErrorMessage));
        _ = service.GetAdvertisingIdInfoAsync();
        // Sharing lasts only while a query is open. A question asked after the answer goes to the
        // platform again.
        Assert.Equal(2, provider.Queries);
    }

    [Fact]
    public void Only_an_answer_that_changes_the_status_is_cached_and_announced()
    {
        using var host = new PrivacyHost(QuietConsent);
        var provider = new ScriptedProvider();
        host.Start();
        var service = host.Service<IAdvertisingIdService>();
        var announced = new List<ConsentStatus>();
        service.ConsentStatusChanged += announced.Add;
        Assert.Equal(ConsentStatus.Unknown, service.GetCachedConsentStatus());

        var answers = new List<AdvertisingIdInfo>();
        // Unknown to Denied is announced, Denied to Denied is not, and Denied to Granted is, so
        // three answers give two announcements.
        foreach (var (limited, id) in new[] { (true, "first"), (true, "second"), (false, "third") })
        {
            var query = service.GetAdvertisingIdInfoAsync();
            provider.Answer(limited, id, null);
            host.Settle();
            answers.Add(Tasks.Done(query));
            Assert.Equal(limited ? ConsentStatus.Denied : ConsentStatus.Granted, service.GetCachedConsentStatus());
        }

        Assert.Equal([ConsentStatus.Denied, ConsentStatus.Granted], announced);
        // The caller gets the fresh identifier each time, including "second", whose status changed
        // nothing.
        Assert.Equal(["first", "second", "third"], answers.Select(a => a.Id));
        // The consent service has to follow too, holding a single entry with the latest status
        // instead of one per answer.
        Assert.Equal(ConsentStatus.Granted, Assert.Single(host.Service<IConsentService>().GetConsents(ConsentType.AdvertisingIdentifier)).Status);
    }

    [Fact]
    public void An_error_text_does_not_change_the_status_the_setting_gives()
    {
        using var host = new PrivacyHost(QuietConsent);
        var provider = new ScriptedProvider();
        host.Start();
        var query = host.Service<IAdvertisingIdService>().GetAdvertisingIdInfoAsync();

        // Status depends on the limit setting alone: limited is false, so the result is Granted
        // even with no identifier and an error text beside it.
        provider.Answer(limited: false, null, "Play services are missing.");
        host.Settle();

        var answer = Tasks.Done(query);
        Assert.Equal((ConsentStatus.Granted, "Play services are missing."), (answer.ConsentStatus, answer.ErrorMessage));
    }

    [Fact]
    public void The_identifier_never_appears_in_clear_in_the_log()
    {
        using var host = new PrivacyHost(QuietConsent);
        var provider = new ScriptedProvider();
        host.Start();
        _ = host.Service<IAdvertisingIdService>().GetAdvertisingIdInfoAsync();

        provider.Answer(limited: false, Id, null);
        host.Settle();

        // This slice starts right after the four characters that the mask shows, so the masked log
        // lines cannot match it and only a leak can.
        Assert.False(host.LogsContain(Id[4..12]));
        Assert.True(host.LogsContain("AndroidAdvertisingIdNativeProxy::AdvertisingIdInfoReceived isLimitAdTrackingEnabled: False id: 3840*** (length 36) errorMessage: "));
        Assert.True(host.LogsContain("AndroidAdvertisingIdService::OnAdvertisingIdInfoReceived AdvertisingIdInfo.ConsentStatus: Granted AdvertisingIdInfo.Id: 3840*** (length 36)"));
    }

    [Fact]
    public void The_device_answers_the_consent_view_from_its_limit_ad_tracking_setting()
    {
        // No script is registered here, so the answer comes from the simulated device, where
        // LimitAdTracking set to true must turn into Denied.
        using var host = new PrivacyHost(QuietConsent, profile => profile.LimitAdTracking = true);
        host.Start();

        var show = new AdvertisingIdentifierConsentView().Show();
        host.Settle();

        var consent = Assert.Single(Tasks.Done(show).Consents!);
        Assert.Equal((ConsentType.AdvertisingIdentifier, (string?)null, ConsentStatus.Denied), (consent.Type, consent.ServiceIdentifier, consent.Status));
        Assert.Throws<NotSupportedException>(ManageAdvertisingConsent);
    }

    /// <summary>
    /// The discard makes this a void method that fits Assert.Throws, so the exception has to leave
    /// the call itself and not sit in a returned object.
    /// </summary>
    private static void ManageAdvertisingConsent() => _ = new AdvertisingIdentifierConsentView().ShowLegalConsentManagement();
}
