/*
 * Checks the parts under revenue tracking. LifetimeRevenue keeps a running total in Prefs,
 * ThresholdCalculator walks a threshold list up to that total and passes newly reached values to a
 * callback, and ThresholdCalculatorConfiguration holds the list and the events switch. Increase
 * changes the total only; the tests get their reports from a CalculateThreshold call after it. The
 * later tests cover the config node, which validates its lists on load, and EventHistory, whose
 * section is rebuilt on the main thread.
 */
using Engine.Storage;
using TestSupport;
using Vantrel.BusinessLogic;
using Vantrel.BusinessLogic.Configuration;
using Vantrel.Utility;

namespace Vantrel.BusinessLogic.Tests;

public sealed class RevenueBuildingBlockTests : IDisposable
{
    private const string Key = "QJ_LIFETIME_REVENUE";
    private static readonly float[] FirebaseList = [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 1f, 2f];

    private readonly HeadlessHost host = new();

    /// <summary>
    /// Names the current thread as the main one, which the history tests need: an entry added here
    /// updates the section at once, while one from another thread waits for
    /// InvokeAwaitingCallbacks.
    /// </summary>
    public RevenueBuildingBlockTests() => ThreadUtility.SetMainThreadId();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_total_is_stored_as_invariant_text_and_read_back_by_the_next_instance()
    {
        var revenue = new LifetimeRevenue(Key);
        Assert.Equal(0, revenue.Revenue);
        revenue.Increase(0.25);
        revenue.Increase(1.5);

        Assert.Equal("1.75", Prefs.GetString(Key));
        Assert.Equal(1.75, new LifetimeRevenue(Key).Revenue);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("-0.5")]
    [InlineData("")]
    public void A_stored_total_that_is_no_valid_revenue_reads_as_0_and_the_next_save_overwrites_it(string stored)
    {
        Prefs.SetString(Key, stored);
        var revenue = new LifetimeRevenue(Key);
        Assert.Equal(0, revenue.Revenue);

        revenue.Increase(0.25);

        Assert.Equal("0.25", Prefs.GetString(Key));
    }

    /// <summary>
    /// Such amounts must be kept out because the total is cumulative: one NaN added would make each
    /// later sum of that instance NaN.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(-0.01)]
    public void A_revenue_that_is_no_finite_amount_of_at_least_0_leaves_the_total_with_a_warning(double bad)
    {
        var revenue = new LifetimeRevenue(Key);
        revenue.Increase(0.5);

        revenue.Increase(bad);

        Assert.Equal(0.5, revenue.Revenue);
        Assert.Equal("0.5", Prefs.GetString(Key));
        Assert.Contains(host.Logs.Messages, m => m.Contains("LifetimeRevenue :: Increase ::", StringComparison.Ordinal) && m.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_walk_starts_where_the_stored_total_stands_and_reports_each_later_threshold_once_lowest_first()
    {
        Prefs.SetString(Key, "0.35");
        var revenue = new LifetimeRevenue(Key);
        var calculator = new ThresholdCalculator(revenue, new ThresholdCalculatorConfiguration(FirebaseList, true));
        // 0.35 lies between 0.3 and 0.4, so the constructor already places the walk at 0.3, and
        // the thresholds up to there are not reported later.
        Assert.Equal(0.3f, calculator.ActualThreshold);

        var reported = new List<float>();
        revenue.Increase(0.85);
        calculator.CalculateThreshold(reported.Add);
        Assert.Equal([0.4f, 0.5f, 1f], reported);

        reported.Clear();
        // The total is now 1.9, still under 2, and a repeated walk without new revenue must not
        // report 1 again.
        revenue.Increase(0.7);
        calculator.CalculateThreshold(reported.Add);
        calculator.CalculateThreshold(reported.Add);
        Assert.Empty(reported);
        revenue.Increase(0.1);
        calculator.CalculateThreshold(reported.Add);
        Assert.Equal([2f], reported);
    }

    [Fact]
    public void A_total_of_exactly_the_double_under_a_single_threshold_stays_below_it()
    {
        var revenue = new LifetimeRevenue(Key);
        var calculator = new ThresholdCalculator(revenue, new ThresholdCalculatorConfiguration([0f, 0.1f], true));
        var reported = new List<float>();

        // The total is a double and the thresholds are floats: 0.1f widens to about 0.1000000015,
        // slightly more than the double 0.1, so the threshold counts as not reached.
        revenue.Increase(0.1);
        calculator.CalculateThreshold(reported.Add);

        Assert.Empty(reported);
        Assert.Equal(0f, calculator.ActualThreshold);
    }

    [Fact]
    public void With_events_off_the_walk_moves_silently_and_switching_them_on_replays_nothing_for_anyone_sharing_the_record()
    {
        var revenue = new LifetimeRevenue(Key);
        var shared = new ThresholdCalculatorConfiguration(FirebaseList, false);
        var first = new ThresholdCalculator(revenue, shared);
        var second = new ThresholdCalculator(revenue, shared);
        var reported = new List<float>();

        revenue.Increase(0.25);
        // With the switch off the walk still moves, to 0.2 for a total of 0.25; 0.1 and 0.2 are
        // thereby used up and do not appear once events are on.
        first.CalculateThreshold(reported.Add);
        Assert.Empty(reported);
        Assert.Equal(0.2f, first.ActualThreshold);

        // The switch lives in the shared record, so setting it through one calculator changes what
        // the other reads.
        first.EventsEnabled = true;
        Assert.True(second.EventsEnabled);
        Assert.True(shared.eventsEnabled);
        first.CalculateThreshold(reported.Add);
        Assert.Empty(reported);
        revenue.Increase(0.1);
        first.CalculateThreshold(reported.Add);
        Assert.Equal([0.3f], reported);
    }

    [Fact]
    public void A_new_record_positions_the_walk_from_the_total_without_events()
    {
        var revenue = new LifetimeRevenue(Key);
        revenue.Increase(4.99);
        var calculator = new ThresholdCalculator(revenue, new ThresholdCalculatorConfiguration([0f], true));
        var reported = new List<float>();

        // The new list is walked silently up to the current total: 4.99 is over 1 but under 5, so
        // the walk stands at 1 even though the record has events on.
        calculator.UpdateConfiguration(new ThresholdCalculatorConfiguration([0f, 1f, 5f, 10f], true));
        calculator.CalculateThreshold(reported.Add);

        Assert.Empty(reported);
        Assert.Equal(1f, calculator.ActualThreshold);
    }

    [Fact]
    public void An_unvalidated_list_never_reports_its_first_element()
    {
        var revenue = new LifetimeRevenue(Key);
        var calculator = new ThresholdCalculator(revenue, new ThresholdCalculatorConfiguration([0.5f, 1f], true));
        var reported = new List<float>();

        // The walk takes the first element as its starting place, so a total of 2 reports 1 but
        // not 0.5. A leading 0, as Validate adds, keeps a real threshold from being lost this way.
        revenue.Increase(2);
        calculator.CalculateThreshold(reported.Add);

        Assert.Equal([1f], reported);
    }

    /// <summary>
    /// A 0 is put in front only where the list lacks one, so an empty list becomes just 0 and a
    /// list that begins with 0 gets no second one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, 0.5f, 1f }, new[] { 0f, 0.5f, 1f, 2f })]
    [InlineData(new float[0], new[] { 0f })]
    [InlineData(new[] { 0f, 1f }, new[] { 0f, 1f })]
    [InlineData(new[] { 5f, 1f, 10f }, new[] { 0f, 1f, 5f, 10f })]
    public void Validation_sorts_the_list_and_starts_it_at_0(float[] given, float[] expected)
    {
        var configuration = new ThresholdCalculatorConfiguration(given, true);
        configuration.Validate();
        Assert.Equal(expected, configuration.thresholds);
    }

    [Fact]
    public void The_node_validates_every_list_it_is_loaded_with()
    {
        var node = new BusinessLogicConfigNode();
        node.mmpIapRevenueThresholds.thresholds = [5f, 1f];
        node.firebaseAdRevenueThresholds.thresholds = [2f, 0.5f];

        node.OnDeserialization(null);

        Assert.Equal([0f, 1f, 5f], node.mmpIapRevenueThresholds.thresholds);
        Assert.Equal([0f, 0.5f, 2f], node.firebaseAdRevenueThresholds.thresholds);
        Assert.Equal(22, node.tikTokAdRevenueThresholds.thresholds.Count);
        // A record carries the events switch, so two destinations sharing one would switch
        // together, and a shared list would let an edit for one reach the other.
        Assert.NotSame(node.facebookAdRevenueThresholds, node.tikTokAdRevenueThresholds);
        Assert.NotSame(node.facebookAdRevenueThresholds.thresholds, node.tikTokAdRevenueThresholds.thresholds);
    }

    [Theory]
    [InlineData("AdImpressionTracking", "Ad Impression Tracking")]
    [InlineData("BasicAnalyticsTracking", "Basic Analytics Tracking")]
    [InlineData("IapRevenueTracking", "Iap Revenue Tracking")]
    public void The_formatted_name_puts_a_space_before_each_inner_capital(string name, string formatted)
    {
        Assert.Equal(formatted, new EventHistory(name).FormattedName);
    }

    [Fact]
    public void The_history_keeps_the_last_20_entries_and_its_section_shows_the_count_the_dropped_entries_and_each_time()
    {
        var history = new EventHistory("IapRevenueTracking");
        // Built while the history is empty, so the later checks show that an existing section is
        // refreshed.
        var section = history.GetVisualElement(SectionFactory.Create());
        Assert.Equal("Iap Revenue Tracking Event Log", ((Engine.UIToolkit.Foldout)section).text);
        Assert.Equal(["Nothing logged yet."], SectionFactory.Texts(section));

        for (var i = 1; i <= 21; i++)
            history.AddToHistory("event " + i);

        // 21 entries exceed the limit of 20 by one, so event 1 is dropped; the total counts kept
        // plus removed entries and is the number shown in the title.
        Assert.Equal((20, 1, 21), (history.Entries.Count, history.EntriesRemoved, history.TotalEvents));
        Assert.Equal("event 2", history.Entries[0].Text);
        Assert.Equal("Iap Revenue Tracking Event Log (21)", ((Engine.UIToolkit.Foldout)section).text);
        var texts = SectionFactory.Texts(section);
        // One line for the removed entries plus the 20 kept ones, so index 1 is event 2 and index
        // 20 is event 21.
        Assert.Equal(21, texts.Length);
        Assert.Equal("(1 earlier entries removed)", texts[0]);
        var stamp = history.Entries[0].Time.ToString("yyyy-MM-dd  : HH:mm:ss", System.Globalization.CultureInfo.CurrentCulture);
        Assert.Equal(stamp + " | event 2", texts[1]);
        Assert.Equal(Engine.Time.UtcNow.ToLocalTime().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), stamp[..10]);
        Assert.EndsWith(" | event 21", texts[20], StringComparison.Ordinal);
    }

    [Fact]
    public void Entries_added_from_many_threads_are_all_counted_and_the_section_is_rebuilt_on_the_main_thread()
    {
        var history = new EventHistory("AdImpressionTracking");
        var section = history.GetVisualElement(SectionFactory.Create());

        var writers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (var i = 0; i < 50; i++)
                history.AddToHistory("event " + w + "-" + i);
        })).ToList();
        writers.ForEach(writer => writer.Start());
        while (writers.Any(writer => writer.IsAlive))
            _ = history.Entries;
        writers.ForEach(writer => writer.Join());
        // Still the title of an empty history: the entries came from other threads, so the rebuild
        // waits until this thread runs the queued callbacks.
        Assert.Equal("Ad Impression Tracking Event Log", ((Engine.UIToolkit.Foldout)section).text);
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal((20, 180, 200), (history.Entries.Count, history.EntriesRemoved, history.TotalEvents));
        Assert.Equal("Ad Impression Tracking Event Log (200)", ((Engine.UIToolkit.Foldout)section).text);
        Assert.Equal(21, SectionFactory.Texts(section).Length);
    }
}
