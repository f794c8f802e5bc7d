/*
 * Sends tracking URLs through DefaultImpressionTarget to a loopback HTTP server and checks the
 * answers, the requests that arrived and the lines logged. The constructor enters the main thread,
 * clears the static offline flag and gives the target a factory that builds a NetworkHandler on a
 * virtual clock for the token it receives. The tests start an impression and pass its task to Run,
 * which steps the headless engine until the task ends.
 */
using Engine.Logging;
using TestSupport;
using Vantrel.CrossPromo.Tests.Network;
using Vantrel.CrossPromo.Tests.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.Tracking;

public sealed class DefaultImpressionTargetTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LoopbackHttpServer server = new();
    private readonly VirtualClock clock = new();
    private readonly DefaultImpressionTarget target;

    public DefaultImpressionTargetTests()
    {
        SourceHarness.EnterMainThread();
        NetworkHandler.Offline = false;
        target = new DefaultImpressionTarget(token => new NetworkHandler(clock, () => null, token));
        server.Map("/ok", LoopbackResponse.Status(200));
        server.Map("/gone", LoopbackResponse.Status(404));
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
        // The flag is static, so it is cleared here too and no test leaves it set for the next
        // one.
        NetworkHandler.Offline = false;
    }

    private bool Run(Task<bool> task)
    {
        host.WaitForAnswer("the impression to end", () => task.IsCompleted);
        return SourceHarness.Ended(task);
    }

    /// <summary>
    /// The URLs are set directly, without FromAdData, so they stay as written here.
    /// </summary>
    private static DisplayedAdInfo Unprocessed(params string[] impressions) => new() { impressionTrackingUrls = [.. impressions] };

    /// <summary>
    /// Built from ad data, so it carries tracking events that turn {CAMPAIGN_ID} into 77.
    /// </summary>
    private static DisplayedAdInfo Processed() => DisplayedAdInfo.FromAdData(new AdData { campaignId = "77" }, "default");

    [Fact]
    public void The_unit_form_sends_the_ads_impressions_in_turn_and_skips_blank_ones_silently()
    {
        var info = Unprocessed("", " ", server.Url("/gone"), server.Url("/ok"));

        Assert.True(Run(target.ExecuteImpression(AdUnit.Interstitial, info)));

        Assert.Equal(["/gone", "/ok"], server.Requests.Select(r => r.Path));
        Assert.Equal(4, host.Logs.Messages.Count(m => m.StartsWith("[CP] impression ", StringComparison.Ordinal)));
        Assert.Equal(
            ["[CP] Impression tracking request was failure.", "[CP] Impression tracking request was success."],
            host.Logs.Messages.Where(m => m.StartsWith("[CP] Impression tracking request was", StringComparison.Ordinal)));
        // Neither the blank entries nor the 404 may raise a warning; the 404 is only logged as a
        // failure.
        Assert.DoesNotContain(host.Logs.Entries, e => e.Type == LogType.Warning);
    }

    [Fact]
    public void The_list_form_sends_a_blank_entry_which_fails_without_stopping_the_rest()
    {
        Assert.True(Run(target.ExecuteImpression(Processed(), ["", server.Url("/ok")], false)));

        // Two sends are logged but one request arrives: the blank entry fails before it reaches
        // the server, and the second URL alone makes the result true.
        Assert.Single(server.Requests);
        Assert.Equal(2, host.Logs.Messages.Count(m => m.StartsWith("[CP] Sent impression at ", StringComparison.Ordinal)));
        Assert.Contains(host.Logs.Entries, e => e.Type == LogType.Warning && e.Message.StartsWith("[CP] Unknown error: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "c=77")]
    [InlineData(false, "c=%7BCAMPAIGN_ID%7D")]
    public void The_list_is_processed_by_the_ads_tracking_when_asked(bool processUrls, string expectedQuery)
    {
        Run(target.ExecuteImpression(Processed(), [server.Url("/ok?c={CAMPAIGN_ID}")], processUrls));

        // Unprocessed, the macro survives and only its braces are percent-encoded on the way, as
        // %7B and %7D.
        Assert.Equal(expectedQuery, server.Requests.Single().Query);
    }

    [Fact]
    public void The_two_argument_form_processes_and_an_empty_list_is_no_success()
    {
        Assert.True(Run(target.ExecuteImpression(Processed(), [server.Url("/ok?c={CAMPAIGN_ID}")])));
        Assert.Equal("c=77", server.Requests.Single().Query);

        Assert.False(Run(target.ExecuteImpression(Processed(), [])));
        Assert.False(Run(target.ExecuteImpression(AdUnit.Banner, Unprocessed())));
    }

    [Fact]
    public void Deinitialising_ends_the_retries_still_running_and_a_new_initialisation_sends_again()
    {
        server.Map("/busy", LoopbackResponse.Status(503));
        clock.HoldWaits = true;
        var impression = target.ExecuteImpression(AdUnit.Interstitial, Unprocessed(server.Url("/busy")));
        // The 503 leads to a wait before the next attempt, and HoldWaits keeps that wait pending,
        // so one recorded wait means that the first attempt is over and no second has begun.
        host.WaitForAnswer("the first attempt to end", () => clock.Waits.Count == 1);

        target.Deinitialize();

        // The held impression ends as false, and the single request shows that no retry went out.
        Assert.False(Run(impression));
        Assert.Single(server.Requests);
        target.Initialize();
        clock.HoldWaits = false;
        Assert.True(Run(target.ExecuteImpression(AdUnit.Interstitial, Unprocessed(server.Url("/ok")))));
    }
}
