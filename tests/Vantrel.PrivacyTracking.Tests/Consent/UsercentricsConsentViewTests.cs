using Engine.Android;
using Engine.Logging;
using Vantrel.Privacy;
using Vantrel.Tests.Support;
using static Vantrel.Tests.Support.ConsentRows;

namespace Vantrel.Tests.Consent;

public sealed class UsercentricsConsentViewTests
{
    private const string Analytics = "26sOwftuU84L-S";
    private const string Social = "bag1TBM_v";

    // Nothing asked at start-up, so each test's requests are the only ones.
    private static readonly string QuietConsent = Node((ConsentType.Legal, PlatformView, false));

    /// <summary>
    /// The null row yields the defaults true, 0 and false. The second row gives all three fields a
    /// different value, so a field that is ignored or passed in the wrong place shows up.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0, false)]
    [InlineData("{\"popupLayout\":3,\"shouldPauseUnity\":false,\"forcePopupDisplay\":true}", false, 3, true)]
    public void The_first_layer_is_asked_with_the_node_or_its_defaults(string? node, bool pause, int layout, bool force)
    {
        // QuietConsent is a complete JSON object, so [1..^1] strips its outer braces and lets the
        // usercentrics node sit beside it in one new object.
        using var host = new PrivacyHost("{" + QuietConsent[1..^1] + ",\"usercentrics\":" + (node ?? "null") + "}");
        var platform = new ScriptedConsentPlatform(_ => null);
        host.Start();

        // Two views are needed because the script leaves the first request open, and a view with
        // an open request refuses the next one.
        _ = new UsercentricsConsentView().Show();
        _ = new UsercentricsConsentView().ShowLegalConsentManagement();

        Assert.Equal(["showFirstLayerIfNeeded", "showSecondLayer"], platform.Calls.Select(c => c.Method));
        var first = platform.Calls[0].Args;
        Assert.IsType<AndroidUsercentricsNativeProxy>(first[0]);
        // Argument 0 is the callback proxy, so the settings start at index 1, in the order pause,
        // layout, force. The second layer takes just the pause flag after its proxy.
        Assert.Equal([pause, layout, force], first[1..]);
        Assert.Equal([pause], platform.Calls[1].Args[1..]);
    }

    [Fact]
    public void Reinitialising_passes_the_alternative_rule_set()
    {
        using var host = new PrivacyHost("{" + QuietConsent[1..^1] + ",\"usercentrics\":{\"alternativeRuleSetId\":\"rules-b\"}}");
        var platform = new ScriptedConsentPlatform(_ => null);
        host.Start();

        new UsercentricsConsentView().ReinitializeConsent();

        // Assert.Single also shows that neither the start-up nor the reinitialisation asked for a
        // consent layer.
        var call = Assert.Single(platform.Calls);
        Assert.Equal(("reinitialize", "rules-b"), (call.Method, (string?)call.Args[0]));
    }

    [Fact]
    public void The_reply_becomes_legal_consents_on_the_main_thread_and_only_its_size_is_logged()
    {
        using var host = new PrivacyHost(QuietConsent);
        var platform = new ScriptedConsentPlatform(_ => null);
        host.Start();
        var show = new UsercentricsConsentView().Show();
        var reply = ScriptedConsentPlatform.Reply((Analytics, true), (Social, false));

        platform.Answer("ResponseReceived", reply);
        // The answer alone must not complete the task; completion waits for the main thread, which
        // runs in Settle. Without this check, a callback that completed the task on the platform's
        // thread would pass.
        Assert.False(show.IsCompleted);
        host.Settle();

        var result = Tasks.Done(show);
        Assert.True(result.IsSuccess);
        Assert.Equal([(ConsentType.Legal, Analytics, ConsentStatus.Granted), (ConsentType.Legal, Social, ConsentStatus.Denied)],
            result.Consents!.Select(c => (c.Type, c.ServiceIdentifier!, c.Status)));
        // The count of 2 matches the two entries in the reply. The next checks keep the raw reply
        // and its templateId field name out of the log, so service identifiers do not leak into
        // it.
        Assert.True(host.LogsContain("shouldCollectConsent: False count: 2"));
        Assert.False(host.LogsContain(reply));
        Assert.False(host.LogsContain("templateId"));
    }

    /// <summary>
    /// An empty list is valid and differs from a null list, which the Failures rows treat as
    /// unreadable. With nothing to record, the service raises no event and the Legal type still
    /// counts as not asked, even though the request succeeded.
    /// </summary>
    [Fact]
    public void A_reply_without_consents_is_a_success_that_asks_and_raises_nothing()
    {
        using var host = new PrivacyHost(QuietConsent);
        new ScriptedConsentPlatform(_ => ("ResponseReceived", "{\"consents\":[],\"shouldCollectConsent\":true}"));
        host.Start();
        var service = host.Service<IConsentService>();
        var events = new ConsentEvents(service);

        var request = service.AskForConsentAsync(ConsentType.Legal);
        host.Settle();

        Assert.True(Tasks.Done(request).IsSuccess);
        Assert.Empty(events.Lines);
        Assert.False(service.DidAskForConsent(ConsentType.Legal));
    }

    /// <summary>
    /// Columns are the callback method, its text and the expected error. An empty or null failure
    /// text is replaced by EmptyFailureError, so the caller gets a usable message. In the last row
    /// one null templateId rejects the whole reply, including the good entry before it.
    /// </summary>
    public static TheoryData<string, string?, string> Failures => new()
    {
        { "ResponseFailed", "Network unreachable.", "Network unreachable." },
        { "ResponseFailed", "", AndroidUsercentricsNativeProxy.EmptyFailureError },
        { "ResponseFailed", null, AndroidUsercentricsNativeProxy.EmptyFailureError },
        { "ResponseReceived", "{\"consents\":[{\"templateId\"", AndroidUsercentricsNativeProxy.UnreadableReplyError },
        { "ResponseReceived", "null", AndroidUsercentricsNativeProxy.UnreadableReplyError },
        { "ResponseReceived", "{\"consents\":null,\"shouldCollectConsent\":false}", AndroidUsercentricsNativeProxy.UnreadableReplyError },
        { "ResponseReceived", "{\"consents\":[null]}", AndroidUsercentricsNativeProxy.UnreadableReplyError },
        { "ResponseReceived", "{\"consents\":[{\"templateId\":\"a\",\"status\":true},{\"templateId\":null,\"status\":true}]}", AndroidUsercentricsNativeProxy.UnreadableReplyError },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_or_an_unreadable_reply_completes_the_request_with_an_error(string method, string? text, string error)
    {
        using var host = new PrivacyHost(QuietConsent);
        new ScriptedConsentPlatform(_ => (method, text));
        host.Start();
        var service = host.Service<IConsentService>();
        var events = new ConsentEvents(service);

        var request = service.AskForConsentAsync(ConsentType.Legal);
        host.Settle();

        var result = Tasks.Done(request);
        // The error is filed under the requested type, and the same text must arrive in a single
        // failed event.
        Assert.Equal(error, result.ConsentErrors![ConsentType.Legal]);
        Assert.Equal([$"failed {error}"], events.Lines);
        // A rejected reply must leave no partial result behind, so the service's status stays
        // Unknown.
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(Analytics));
        Assert.Single(host.Logs.Entries, e => e.Type == LogType.Error && e.Message.StartsWith(nameof(AndroidUsercentricsNativeProxy), StringComparison.Ordinal));
    }

    /// <summary>
    /// The busy rule belongs to the view instance and covers both kinds of view: a pending Show
    /// blocks another Show and the management view alike.
    /// </summary>
    [Fact]
    public void A_second_show_while_one_is_pending_is_refused_at_once_and_leaves_the_first_pending()
    {
        using var host = new PrivacyHost(QuietConsent);
        var platform = new ScriptedConsentPlatform(_ => null);
        host.Start();
        var view = new UsercentricsConsentView();
        var first = view.Show();

        var second = view.Show();
        var management = view.ShowLegalConsentManagement();

        // Both refusals are complete without settling the host, so they are decided inside the
        // call itself.
        Assert.Equal(UsercentricsConsentView.BusyError, Tasks.Done(second).Error);
        Assert.Equal(UsercentricsConsentView.BusyError, Tasks.Done(management).Error);
        Assert.True(host.LogsContain("UsercentricsConsentView is unable to show consent view, this instance is already busy showing another view."));
        Assert.True(host.LogsContain("UsercentricsConsentView is unable to show consent management view, this instance is already busy showing another view."));
        // One platform call means the refused requests stopped before reaching Android, where a
        // second call could have disturbed the first.
        Assert.Single(platform.Calls);
        platform.Answer("ResponseReceived", ScriptedConsentPlatform.Reply((Analytics, true)));
        host.Settle();
        Assert.True(Tasks.Done(first).IsSuccess);
        // Once the first request is answered the same instance is free again, which the second
        // platform call proves.
        _ = view.Show();
        Assert.Equal(2, platform.Calls.Count);
    }

    [Fact]
    public void A_missing_platform_class_fails_the_view_task()
    {
        using var host = new PrivacyHost(QuietConsent);
        host.Start();
        // The class is removed after the start, so the lookup fails inside Show and not during
        // start-up.
        AndroidClassRegistry.Unregister(ScriptedConsentPlatform.ClassName);

        var show = new UsercentricsConsentView().Show();

        // The exception is carried by the returned task and is not thrown at the caller. The task
        // wraps it in an AggregateException, hence InnerException.
        Assert.True(show.IsFaulted);
        Assert.IsType<AndroidJavaException>(show.Exception!.InnerException);
    }
}
