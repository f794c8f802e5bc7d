/*
 * Checks how the service hands clicks and impressions to its registered targets. Each test adds
 * scripted targets that write their name to a shared list and then return true, return false or
 * throw; the list afterwards shows who was asked and in which order. Higher priority goes first,
 * and a target returning true ends the walk. What an exception does depends on the call: a click
 * and the impression call without an ad unit go on to the next target, while the impression call
 * with an ad unit stops.
 */
using Engine.Logging;
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Service;

public sealed class DispatchTests
{
    private readonly CrossPromoService service = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the list starts empty every time.
    /// </summary>
    private readonly List<string> calls = [];

    /// <summary>
    /// The campaign id 77 is what the split-click test expects in place of {CAMPAIGN_ID}.
    /// </summary>
    private static DisplayedAdInfo Info(string placement = "default") =>
        DisplayedAdInfo.FromAdData(new AdData { campaignId = "77", impressionUrlsRaw = ["http://127.0.0.1/i"] }, placement);

    // Ads without files, so moving the queue starts no download.
    private static WaterfallEntry Entry(string name, string placement) => new() { internalId = "com.example." + name, targetPlacement = placement };

    // Each target as "priority:outcome", added in the order given.
    private void AddClickTargets(string targets)
    {
        // The priority text doubles as the target's name: "99:true,100:throw" adds a target "99"
        // that handles the call and a target "100" that throws.
        foreach (var target in targets.Split(','))
        {
            var (priority, outcome) = (target.Split(':')[0], target.Split(':')[1]);
            service.AddClickTarget(ScriptedTarget.Create<IClickTarget>(int.Parse(priority, System.Globalization.CultureInfo.InvariantCulture), priority, calls, ScriptedTarget.Outcome(outcome)));
        }
    }

    private void AddImpressionTargets(string targets)
    {
        foreach (var target in targets.Split(','))
        {
            var (priority, outcome) = (target.Split(':')[0], target.Split(':')[1]);
            service.AddImpressionTarget(ScriptedTarget.Create<IImpressionTarget>(int.Parse(priority, System.Globalization.CultureInfo.InvariantCulture), priority, calls, ScriptedTarget.Outcome(outcome)));
        }
    }

    /// <summary>
    /// In the second case 100 is asked first although it was added last. It throws, which is logged
    /// as one warning, and 99 then handles the click, giving "100 99". When each target throws, the
    /// caller gets false and not an exception.
    /// </summary>
    [Theory]
    [InlineData("99:true,100:true", true, "100", 0)]
    [InlineData("99:true,100:throw", true, "100 99", 1)]
    [InlineData("50:false,100:false,99:false", false, "100 99 50", 0)]
    [InlineData("99:throw,100:throw", false, "100 99", 2)]
    public async Task A_click_goes_to_the_targets_by_priority_until_one_handles_it(string targets, bool handled, string asked, int warnings)
    {
        AddClickTargets(targets);
        using var logs = new LogCapture();

        Assert.Equal(handled, await service.ExecuteClickAsync(AdUnit.Interstitial, Info()));

        Assert.Equal(asked, string.Join(' ', calls));
        Assert.Equal(warnings, logs.Entries.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("[CP] Click aborted with error: System.InvalidOperationException: scripted failure", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_split_click_gives_each_target_the_apps_addresses_processed_by_the_ads_tracking()
    {
        var received = new List<string>();
        // The first target throws, so the click moves on and the second target's arguments can be
        // inspected.
        service.AddClickTarget(ScriptedTarget.Create<IClickTarget>(100, "android", calls, ScriptedTarget.Outcome("throw")));
        service.AddClickTarget(ScriptedTarget.Create<IClickTarget>(99, "web", calls, args =>
        {
            // Arguments arrive in interface order; index 2 holds the promoted app's id and index 3
            // the list of click addresses.
            received.Add((string)args[2]!);
            received.AddRange((List<string>)args[3]!);
            return Task.FromResult(true);
        }));

        Assert.True(await service.ExecuteClickAsync(AdUnit.Interstitial, Info(), "com.example.reef", ["http://127.0.0.1/c?campaign={CAMPAIGN_ID}"]));

        Assert.Equal(["android", "web"], calls);
        // The placeholder is already filled from the ad's campaign id when the target sees the
        // address: campaign={CAMPAIGN_ID} has become campaign=77.
        Assert.Equal(["com.example.reef", "http://127.0.0.1/c?campaign=77"], received);
    }

    /// <summary>
    /// The third case differs from a click: the exception from 1 ends the walk, so 0 is not asked
    /// even though it would have handled the impression.
    /// </summary>
    [Theory]
    [InlineData("1:true,0:true", "1", null)]
    [InlineData("1:false,0:true", "1 0", null)]
    [InlineData("1:throw,0:true", "1", "[cp] Error when processing impression: System.InvalidOperationException: scripted failure")]
    public async Task An_impression_advances_the_queue_first_then_goes_to_the_targets_until_one_handles_it(string targets, string asked, string? warning)
    {
        // Two entries in the same placement give the queue index room to move from 0 to 1.
        service.InterstitialController.SetWaterfallsData([Entry("first", "level_end"), Entry("second", "level_end")]);
        var queue = ((AdUnitControllerBase)service.InterstitialController).queues["level_end"];
        var positionsSeen = new List<int>();
        // Priority 2 puts this probe ahead of targets 1 and 0. It returns false so the walk
        // continues, and it writes to a list of its own to keep its name out of the expected
        // calls.
        service.AddImpressionTarget(ScriptedTarget.Create<IImpressionTarget>(2, "2", [], _ =>
        {
            positionsSeen.Add(queue.currentAdIndex);
            return Task.FromResult(false);
        }));
        AddImpressionTargets(targets);
        using var logs = new LogCapture();

        await service.ExecuteImpression(AdUnit.Interstitial, Info("level_end"), true);

        // One entry of value 1 means the probe was asked once, and the queue had already advanced
        // by then.
        Assert.Equal([1], positionsSeen);
        Assert.Equal(asked, string.Join(' ', calls));
        // SingleOrDefault gives null when no warning was logged and throws on a second one. Only
        // the first line is compared, because the exception's stack trace follows it.
        Assert.Equal(warning, logs.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message.Split(Environment.NewLine)[0]).SingleOrDefault());
    }

    [Fact]
    public async Task An_impression_without_advancing_leaves_the_queue()
    {
        service.InterstitialController.SetWaterfallsData([Entry("first", "default")]);
        AddImpressionTargets("1:true");

        await service.ExecuteImpression(AdUnit.Interstitial, Info(), false);

        // The final false keeps the index at 0, yet the target is still asked.
        Assert.Equal(0, ((AdUnitControllerBase)service.InterstitialController).queues["default"].currentAdIndex);
        Assert.Equal(["1"], calls);
    }

    [Fact]
    public async Task An_apps_impression_asks_the_next_target_after_an_error_and_passes_the_processing_flag()
    {
        var flags = new List<bool>();
        service.AddImpressionTarget(ScriptedTarget.Create<IImpressionTarget>(1, "direct", calls, ScriptedTarget.Outcome("throw")));
        service.AddImpressionTarget(ScriptedTarget.Create<IImpressionTarget>(0, "retrying", calls, args =>
        {
            // The first dispatch leaves the flag out and the target sees true; the second passes
            // false, and that reaches the target unchanged.
            flags.Add((bool)args[2]!);
            return Task.FromResult(true);
        }));
        using var logs = new LogCapture();

        await service.ExecuteImpression(Info(), ["http://127.0.0.1/i"]);
        await service.ExecuteImpression(Info(), ["http://127.0.0.1/i"], false);

        Assert.Equal(["direct", "retrying", "direct", "retrying"], calls);
        Assert.Equal([true, false], flags);
        // The comparison is case-sensitive: this call logs with the prefix "[CP]", the one taking
        // an ad unit with "[cp]".
        Assert.Equal(2, logs.Entries.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("[CP] Error when processing impression: System.InvalidOperationException", StringComparison.Ordinal)));
    }
}
