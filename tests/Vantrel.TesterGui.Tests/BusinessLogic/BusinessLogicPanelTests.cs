/*
 * Exercises the Business Logic panel inside a started host with the real service behind it. The
 * constructor opens the panel, then each test finds sections by title, clicks buttons and compares
 * the service's event histories with the rows on screen. Tracker events are also followed into the
 * device's analytics file, which a worker writes, so those checks wait for it.
 */
using Engine.UIToolkit;
using Vantrel.BusinessLogic;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.BusinessLogic;

public sealed class BusinessLogicPanelTests : IDisposable
{
    private readonly ServiceHost _host = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own host and the
    /// panel already open. The order matters: the header can be clicked only once the GUI is open.
    /// </summary>
    public BusinessLogicPanelTests()
    {
        _host.Start();
        _host.Open();
        _host.ClickHeader("Business Logic");
    }

    private Foldout Panel => _host.Panel("Business Logic");

    private BusinessLogicService Service => Core.GetService<BusinessLogicService>()!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Matches by prefix because the title gains a count once events exist, as in "Basic Analytics
    /// Tracking Event Log (3)". Single throws if no foldout or more than one matches.
    /// </summary>
    private Foldout History(string formattedName) =>
        Panel.Query<Foldout>().Single(f => f.text?.StartsWith(formattedName + " Event Log", StringComparison.Ordinal) == true);

    /// <summary>
    /// A row's last label holds the event text; filtering on the value box class leaves out other
    /// children, such as notes about an empty or shortened list.
    /// </summary>
    private static List<string> Entries(Foldout history) =>
        history.Children().Where(c => c.ClassListContains(UIStyles.valueBoxClass)).Select(c => c.Query<Label>().ToList()[^1].text ?? "").ToList();

    [Fact]
    public void ThePanelShowsTheThreeHistoriesTheTestButtonsAndTheAdditionalData()
    {
        // Cutting at " Event Log" drops any count, so the check holds whether or not events were
        // logged during startup.
        Assert.Equal(["Ad Impression Tracking", "Basic Analytics Tracking", "Iap Revenue Tracking"],
            Panel.Children().OfType<Foldout>().Take(3).Select(f => f.text!.Split(" Event Log")[0]));
        Assert.Equal(["Track Dummy Ad Fill", "Track Dummy Ad Display", "Track Dummy Ad Fail"], Panel.Children().OfType<Button>().Select(b => b.text));
        Assert.NotNull(Panel.Section(BusinessLogicFoldout.TrackAdImpressionTitle));
        var additional = Panel.Section("Additional Data");
        Assert.Equal(BusinessLogicAttributionAdditionalDataSource.GetAdditionalData().Select(p => p.Key),
            additional.Children().Select(box => box.Q<Label>()!.text));
    }

    [Fact]
    public void TheDummyButtonsReachTheAnalyticsTrackerAndItsHistoryRedraws()
    {
        var analytics = History("Basic Analytics Tracking");
        // Later counts are relative to this one, since the history may already hold entries when
        // the panel opens.
        var before = Service.AnalyticsTracking!.EventHistory.TotalEvents;

        _host.Expand(analytics);
        _host.ClickInView(Panel.Button("Track Dummy Ad Fill"));
        _host.ClickInView(Panel.Button("Track Dummy Ad Display"));
        _host.ClickInView(Panel.Button("Track Dummy Ad Fail"));
        // One engine step lets the queued redraw run before the rows and title are read.
        _host.Engine.Step();

        Assert.Equal(before + 3, Service.AnalyticsTracking.EventHistory.TotalEvents);
        // Only the last three rows are compared, in click order, so earlier entries do not disturb
        // the check.
        Assert.Equal(["ad_fill: dummy_ad", "ad: dummy_ad - dummy_placement", "ad_fail: dummy_ad - dummy_placement"], Entries(analytics).TakeLast(3));
        Assert.Equal("Basic Analytics Tracking Event Log (" + (before + 3) + ")", analytics.text);
        // The display of an ad type other than "rewarded" is no rewarded-video event.
        _host.Engine.WaitForAnswer("the ad_fail event", () => EventNames().Contains("ad_fail"), () => "events " + string.Join(", ", EventNames()), () => _host.Device.FlushWorker());
        // The wait ended on ad_fail, the last button pressed, so the two earlier events are
        // expected in the file by now.
        Assert.Contains("ad", EventNames());
        Assert.Contains("ad_fill", EventNames());
        Assert.DoesNotContain("ad_video", EventNames());
    }

    /// <summary>
    /// Keeps only lines of type "event", so other records in the file cannot satisfy or break the
    /// name checks.
    /// </summary>
    private List<string?> EventNames() =>
        _host.Device.Analytics.Recorder.ReadAll().Where(l => (string?)l["type"] == "event").Select(l => (string?)l["name"]).ToList();

    [Fact]
    public void TheTestImpressionWaitsForItsConfirmationThenAddsRevenueAndAHistoryLine()
    {
        var impressions = History("Ad Impression Tracking");
        var confirmation = Panel.Section(BusinessLogicFoldout.TrackAdImpressionTitle);
        var total = Service.AdImpressionTracking!.EventHistory.TotalEvents;
        Assert.Contains("stored ad revenue", confirmation.text, StringComparison.Ordinal);

        _host.Expand(confirmation);
        // Opening the confirmation must not track anything; only the Confirm click may.
        Assert.Equal(total, Service.AdImpressionTracking.EventHistory.TotalEvents);
        _host.ClickInView(confirmation.Button("Confirm"));
        _host.Engine.Step(2);

        // Asks for growth rather than exactly one entry, so the test does not fix how many lines
        // an impression adds.
        Assert.True(Service.AdImpressionTracking.EventHistory.TotalEvents > total);
        Assert.Contains(Entries(impressions), e => e.StartsWith("ad impression :", StringComparison.Ordinal) && e.Contains("TesterGUI", StringComparison.Ordinal));
    }
}
