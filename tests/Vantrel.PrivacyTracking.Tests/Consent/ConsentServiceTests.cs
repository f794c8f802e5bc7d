/*
 * Checks how the consent service asks its configured views in turn, stores the answers and reports
 * them through events. Legal consent comes from a consent platform, either scripted in the test or
 * driven through its simulated dialog, and the advertising identifier comes from the device
 * setting. Tests that need the start-up events attach a recorder before the answers arrive, or
 * build a second service so that they can listen before initialising it. Others switch off the
 * start-up request in the configuration and ask explicitly. Because answers arrive over several
 * hops, a test settles the host before it reads results.
 */
using Engine.Android;
using Vantrel.Privacy;
using Vantrel.Tests.Support;
using static Vantrel.Tests.Support.ConsentRows;

namespace Vantrel.Tests.Consent;

public sealed class ConsentServiceTests
{
    /// <summary>
    /// Identifies one service under the legal consent. It has to match an entry of the simulated
    /// platform, because tests that use the real dialog look up its status and its switch by this
    /// value.
    /// </summary>
    private const string Analytics = "26sOwftuU84L-S";
    private const string Ads = "GqhZxB-iiydzEk";
    /// <summary>
    /// Expected back word for word in both the per-kind error and the failure event.
    /// </summary>
    private const string PlatformFailure = "The consent platform is offline.";

    /// <summary>
    /// Pins the sequence: the second view waits for the first, and no status is stored or reported
    /// until both have answered.
    /// </summary>
    [Fact]
    public void Start_up_asks_the_platform_then_the_device_and_applies_both_answers_together()
    {
        using var host = new PrivacyHost();
        // A null reply leaves the platform call open until Answer is called, which gives the test
        // a moment between the two views. The script has to be in place before Start, since
        // start-up already asks.
        var platform = new ScriptedConsentPlatform(_ => null);
        host.Start();
        var service = host.Service<IConsentService>();
        var events = new ConsentEvents(service);
        host.Settle();

        // The device setting is asked only once the platform has answered.
        Assert.Single(platform.Calls);
        Assert.False(host.LogsContain("using view AdvertisingIdentifierConsentView"));
        Assert.Empty(events.Lines);
        Assert.False(service.DidAskForConsent(ConsentType.Legal));

        platform.Answer("ResponseReceived", ScriptedConsentPlatform.Reply((Analytics, true), (Ads, false)));
        host.Settle();

        // Status lines come first, followed by one change line per kind, so a change handler finds
        // all statuses updated. The double space after AdvertisingIdentifier is where its missing
        // service identifier would stand.
        Assert.Equal(
        [
            $"status Legal {Analytics} Granted",
            $"status Legal {Ads} Denied",
            "status AdvertisingIdentifier  Granted",
            "changed Legal",
            "changed AdvertisingIdentifier",
        ], events.Lines);
        Assert.True(service.DidAskForConsent(ConsentType.All));
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(Analytics));
        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(Ads));
        // An identifier absent from the reply reads as Unknown and not as Denied.
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus("bag1TBM_v"));
        Assert.Equal(2, service.GetConsents(ConsentType.Legal).Count);
        var advertising = Assert.Single(service.GetConsents(ConsentType.AdvertisingIdentifier));
        Assert.Equal((ConsentType.AdvertisingIdentifier, null, ConsentStatus.Granted), (advertising.Type, advertising.ServiceIdentifier, advertising.Status));
    }

    /// <summary>
    /// The columns are the label, the configuration (null for the default), the supported kinds,
    /// the expected failure and a log line. The supported kinds do not predict success: the shared
    /// view type lists All and still fails, because that view cannot answer for the advertising
    /// identifier. Without a consent node there is no request, hence neither a failure nor a
    /// consent.
    /// </summary>
    public static TheoryData<string, string?, ConsentType, string?, string> Configurations => new()
    {
        { "both views", null, ConsentType.All, null, "" },
        {
            "one view type for two kinds",
            Node((ConsentType.Legal, PlatformView, true), (ConsentType.AdvertisingIdentifier, PlatformView, true)),
            ConsentType.All, ConsentService.InvalidConsentTypeForViewError,
            "ConsentService AskForConsentAsync 'UsercentricsConsentView' does not support consent types 'AdvertisingIdentifier'. Asking for consent type 'All' failed. Fix configuration in 'ConsentConfigNode'."
        },
        {
            "an unsupported kind",
            Node((ConsentType.Legal, PlatformView, true), (ConsentType.AdvertisingIdentifier, "Vantrel.Privacy.NoSuchView", true)),
            ConsentType.Legal, ConsentService.UnsupportedConsentTypeError,
            "ConsentService AskForConsentAsync unable to ask for consent of type 'AdvertisingIdentifier'. Supported consent types are 'Legal'. Configure consent views for missing types in 'ConsentConfigNode'."
        },
        {
            "a type that is no consent view",
            Node((ConsentType.Legal, "Vantrel.Privacy.ConsentService", true)),
            ConsentType.None, ConsentService.UnsupportedConsentTypeError,
            "ConsentService consent view type 'Vantrel.Privacy.ConsentService' not found. Check 'ConsentConfigNode'."
        },
        {
            "no consent node", "{\"consent\":null}", ConsentType.None, null,
            "'ConsentConfigNode' is not set up. This is required for ConsentService to work."
        },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void The_start_up_request_follows_the_configuration(string name, string? config, ConsentType supported, string? failure, string log)
    {
        using var host = new PrivacyHost(config, PrivacyHost.Preset(granted: true));
        host.StartAndSettle();
        // The host's own service made its request during start-up, before a listener could attach.
        // A second one lets the recorder subscribe ahead of Initialize.
        var service = new ConsentService();
        var events = new ConsentEvents(service);

        ((ICoreServiceBase)service).Initialize();
        host.Settle();

        // A faulty configuration fails the request, not the initialisation.
        Assert.True(service.IsInitialized, name);
        Assert.Equal(supported, service.SupportedConsentTypes);
        Assert.Equal(failure is null ? [] : [failure], events.Failures);
        Assert.True(host.LogsContain(log), name);
        // The missing node has no failure but supports nothing, so both conditions are needed to
        // tell when consents were applied. In the failing rows not even the valid legal view
        // leaves a status behind.
        var applied = failure is null && supported != ConsentType.None;
        Assert.Equal(applied, service.DidAskForConsent(ConsentType.All));
        Assert.Equal(applied ? ConsentStatus.Granted : ConsentStatus.Unknown, service.GetConsentStatus(Analytics));
    }

    /// <summary>
    /// The kinds of both rows are combined as flags, Legal and AdvertisingIdentifier giving All,
    /// instead of producing two entries for one view type.
    /// </summary>
    [Fact]
    public void Rows_naming_one_view_type_share_one_entry_with_the_kinds_of_both()
    {
        using var host = new PrivacyHost(Node((ConsentType.Legal, PlatformView, false), (ConsentType.AdvertisingIdentifier, PlatformView, false)));
        host.Start();
        var service = (ConsentService)host.Service<IConsentService>();

        var entry = Assert.Single(service.ConsentViewInfos);
        Assert.Equal((typeof(UsercentricsConsentView), ConsentType.All), (entry.ConsentViewType, entry.ConsentType));
        var management = service.OpenConsentManagementAsync();
        // The merged entry does not count as the legal view although Legal is among its kinds, so
        // opening the management ends with an error result and not an exception.
        Assert.Equal(ConsentService.LegalViewNotConfiguredError, Tasks.Done(management).Error);
    }

    /// <summary>
    /// A failure in one view does not stop the next. The result carries an overall error, the
    /// message per failed kind and the consents that did arrive, while the failed kind counts as
    /// asked and its services stay Unknown.
    /// </summary>
    [Fact]
    public void A_failing_platform_marks_legal_asked_still_asks_the_device_and_grants_nothing()
    {
        using var host = new PrivacyHost();
        var platform = new ScriptedConsentPlatform(_ => ("ResponseFailed", PlatformFailure));
        host.StartAndSettle();
        var service = host.Service<IConsentService>();
        var events = new ConsentEvents(service);

        var request = service.AskForConsentAsync(ConsentType.All);
        host.Settle();

        var result = Tasks.Done(request);
        Assert.Equal(ConsentService.ConsentViewErrors, result.Error);
        Assert.Equal(new Dictionary<ConsentType, string> { [ConsentType.Legal] = PlatformFailure }, result.ConsentErrors);
        Assert.Equal(ConsentType.AdvertisingIdentifier, Assert.Single(result.Consents!).Type);
        Assert.Equal([$"failed {PlatformFailure}", "status AdvertisingIdentifier  Granted", "changed AdvertisingIdentifier"], events.Lines);
        Assert.True(service.DidAskForConsent(ConsentType.All));
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(Analytics));
        Assert.Empty(service.GetConsents(ConsentType.Legal));
        // One call comes from start-up and one from the explicit request, so a kind already asked
        // is asked again.
        Assert.Equal(2, platform.Calls.Count);
    }

    /// <summary>
    /// Separates a view that throws from one that reports failure: the exception ends the whole
    /// request, so the device is not asked and the advertising identifier stays unasked.
    /// </summary>
    [Fact]
    public void A_view_that_throws_fails_the_request_and_the_start_up_request_reports_it_itself()
    {
        using var host = new PrivacyHost();
        host.Start();
        // Without the registered class the view cannot reach the platform and throws
        // ClassNotFoundException.
        AndroidClassRegistry.Unregister(ScriptedConsentPlatform.ClassName);
        var service = new ConsentService();
        var events = new ConsentEvents(service);

        ((ICoreServiceBase)service).Initialize();
        host.Settle();

        // Nobody awaits the start-up request, so it catches the exception, logs it and raises the
        // failure event. The explicit request below hands its caller a faulted task instead.
        Assert.True(service.AutomaticRequest!.IsCompletedSuccessfully);
        var failure = Assert.Single(events.Failures);
        Assert.Contains("ClassNotFoundException", failure, StringComparison.Ordinal);
        Assert.True(host.LogsContain("ConsentService AskForConsentAutomatically failed"));
        Assert.False(service.DidAskForConsent(ConsentType.AdvertisingIdentifier));
        var request = service.AskForConsentAsync(ConsentType.Legal);
        Assert.True(request.IsFaulted);
    }

    /// <summary>
    /// An empty request is a success with an empty list. Asking whether None was asked must yield
    /// false, although a plain mask test, (asked &amp; None) == None, would be true.
    /// </summary>
    [Fact]
    public void Asking_for_nothing_completes_at_once_and_raises_nothing()
    {
        using var host = new PrivacyHost(configChanges: null, PrivacyHost.Preset(granted: true));
        host.StartAndSettle();
        var service = host.Service<IConsentService>();
        var events = new ConsentEvents(service);

        var request = service.AskForConsentAsync(ConsentType.None);

        var result = Tasks.Done(request);
        Assert.True(result.IsSuccess);
        Assert.Empty(result.Consents!);
        Assert.Empty(events.Lines);
        Assert.False(service.DidAskForConsent(ConsentType.None));
    }

    /// <summary>
    /// Both answers raise a status event in reply order, but the later one replaces the stored
    /// entry, leaving one consent with Granted. The change event is raised per kind and not per
    /// answer.
    /// </summary>
    [Fact]
    public void A_template_answered_twice_keeps_the_later_status_and_raises_one_change_of_its_kind()
    {
        using var host = new PrivacyHost(Node((ConsentType.Legal, PlatformView, false)));
        // The instance is not kept because constructing it is enough to put the script in place.
        new ScriptedConsentPlatform(_ => ("ResponseReceived", ScriptedConsentPlatform.Reply((Analytics, false), (Analytics, true))));
        host.Start();
        var service = host.Service<IConsentService>();
        var events = new ConsentEvents(service);

        var request = service.AskForConsentAsync(ConsentType.Legal);
        host.Settle();

        Assert.True(Tasks.Done(request).IsSuccess);
        Assert.Equal([$"status Legal {Analytics} Denied", $"status Legal {Analytics} Granted", "changed Legal"], events.Lines);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(Analytics));
        Assert.Single(service.GetConsents(ConsentType.Legal));
        Assert.False(service.DidAskForConsent(ConsentType.All));
    }

    /// <summary>
    /// GetConsents takes exactly one kind: combined flags and None give an empty list and a log
    /// line instead of an exception. Before any answer, Legal has no entries, whereas the
    /// advertising identifier is represented by one entry with status Unknown.
    /// </summary>
    [Fact]
    public void Consents_are_read_per_single_kind_and_the_advertising_identifier_before_any_answer_is_unknown()
    {
        using var host = new PrivacyHost(Node((ConsentType.Legal, PlatformView, false), (ConsentType.AdvertisingIdentifier, DeviceView, false)));
        host.Start();
        var service = host.Service<IConsentService>();

        Assert.Empty(service.GetConsents(ConsentType.All));
        Assert.Empty(service.GetConsents(ConsentType.None));
        Assert.True(host.LogsContain("ConsentService GetConsents invalid 'consentType'. GetConsents method does not support 'consentType' parameter in form of bitmask."));
        Assert.Empty(service.GetConsents(ConsentType.Legal));
        Assert.Equal(ConsentStatus.Unknown, Assert.Single(service.GetConsents(ConsentType.AdvertisingIdentifier)).Status);
    }

    /// <summary>
    /// An empty view name declares the kind without a way to ask for it. Its status is then
    /// Unavailable, which differs from Unknown in that no answer is outstanding, and no view is
    /// opened even though the row is set to ask at start-up.
    /// </summary>
    [Fact]
    public void The_advertising_identifier_listed_without_a_view_is_unavailable()
    {
        using var host = new PrivacyHost(Node((ConsentType.Legal, PlatformView, false), (ConsentType.AdvertisingIdentifier, "", true)));
        host.Start();
        var service = host.Service<IConsentService>();

        Assert.Equal(ConsentStatus.Unavailable, Assert.Single(service.GetConsents(ConsentType.AdvertisingIdentifier)).Status);
        Assert.False(host.LogsContain("using view"));
    }

    /// <summary>
    /// Uses the simulated dialog from end to end. No preset is given, so the first layer appears at
    /// start-up and has to be accepted before the management can change anything.
    /// </summary>
    [Fact]
    public void Consent_management_opens_the_second_layer_and_applies_what_the_player_changes_there()
    {
        using var host = new PrivacyHost();
        var ui = new TestSupport.UiDriver(host.Engine);
        host.StartAndSettle();
        ui.Click("AcceptAllButton");
        host.Settle();
        var service = host.Service<IConsentService>();
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(Analytics));
        // Attached after the first answer, so the counts below cover the management step alone.
        var events = new ConsentEvents(service);

        var management = service.OpenConsentManagementAsync();
        host.Settle();
        Assert.Equal(Platform.Android.ConsentLayer.Second, host.Device.Consent.OpenView!.Layer);
        // Accepting all has turned this switch on, so one click turns it off, and saving then
        // reports Denied for it while the others keep Granted.
        ui.Click("Switch_" + Analytics);
        ui.Click("SaveButton");
        host.Settle();

        Assert.True(Tasks.Done(management).IsSuccess);
        Assert.Equal(ConsentStatus.Denied, service.GetConsentStatus(Analytics));
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(Ads));
        Assert.Equal("changed Legal", events.Lines[^1]);
        // Saving reports four legal statuses although one switch was changed, so a status event
        // does not by itself mean that the value is different.
        Assert.Equal(4, events.Lines.Count(l => l.StartsWith("status Legal", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The record of what was asked, the supported kinds and the view list belong to one
    /// initialisation and are cleared. The statuses survive, so a lookup after deinitialising still
    /// returns the player's last answer.
    /// </summary>
    [Fact]
    public void Deinitialising_forgets_what_was_asked_but_keeps_the_stored_consents()
    {
        using var host = new PrivacyHost(configChanges: null, PrivacyHost.Preset(granted: true));
        host.StartAndSettle();
        var service = (ConsentService)host.Service<IConsentService>();
        Assert.True(service.DidAskForConsent(ConsentType.All));

        ((ICoreServiceBase)service).Deinitialize();

        Assert.False(service.DidAskForConsent(ConsentType.Legal));
        Assert.Equal(ConsentType.None, service.SupportedConsentTypes);
        Assert.Empty(service.ConsentViewInfos);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(Analytics));
    }
}
