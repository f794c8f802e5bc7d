/*
 * Tests the Firebase remote config panel: fetching and listing values, marking those with an
 * override, and the toggle that turns overrides on for this install. The panel is filled through
 * PanelFixture with a fake service, whose fetches stay pending until a test calls Succeed or Fail,
 * so the state between request and answer can be checked. Whether overrides apply depends on two
 * switches, the configuration node's own flag and a number in Prefs, and on the enabled flag of
 * each row.
 */
using Engine.Logging;
using Engine.Storage;
using Engine.UIToolkit;
using Vantrel.Firebase;
using Vantrel.Firebase.Configuration;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.RemoteConfig;

public sealed class RemoteConfigPanelTests : IDisposable
{
    private readonly PanelFixture _fixture = new();
    private readonly FakeRemoteConfig _remote = new();

    public void Dispose() => _fixture.Dispose();

    private static FirebaseRemoteConfigConfigNode Node(bool allowed, params OverrideKeyValuePair[] rows) =>
        new() { useOverrideValues = allowed, overrideValues = rows };

    private static OverrideKeyValuePair Row(string key, string value, bool enabled = true) => new() { key = key, value = value, enabled = enabled };

    /// <summary>
    /// Sets the switch of this install, stored as 1 or 0. It is separate from useOverrideValues in
    /// the node, and overrides need both.
    /// </summary>
    private static void SwitchOverrides(bool on) => Prefs.SetInt(FirebaseRemoteConfigConfigNode.ValueOverrideEnablePrefsKey, on ? 1 : 0);

    private FoldoutFactory Fill(FirebaseRemoteConfigConfigNode? node) =>
        _fixture.Fill(new FirebaseRemoteConfigFoldout(() => _remote.AsService(), () => node));

    /// <summary>
    /// Finds the list by its position as the first sub-foldout, because its heading changes with
    /// the count, for example to "Remote Values (2)".
    /// </summary>
    private static Foldout ValuesSection(VisualElement panel) => panel.Query<Foldout>(className: UIStyles.subFoldout).First();

    /// <summary>
    /// Joins the caption and value of each box into one string such as "a = 1", so that a single
    /// comparison covers content and order.
    /// </summary>
    private static List<string> Values(VisualElement panel) =>
        ValuesSection(panel).Query(className: UIStyles.valueBoxClass)
            .Select(box => string.Join(" = ", box.Query<Label>().Select(l => l.text))).ToList();

    [Fact]
    public void WithoutTheServiceThePanelSaysSo()
    {
        var factory = _fixture.Fill(new FirebaseRemoteConfigFoldout(() => null, () => null));

        Assert.Equal(["Firebase remote config service not available."], PanelFixture.Lines(factory.Content));
        Assert.Empty(factory.Content.Query<Button>().ToList());
    }

    [Fact]
    public void FetchingEmptiesTheListAtOnceThenListsTheValuesByKey()
    {
        var factory = Fill(Node(true));
        var section = factory.Content.Section("Remote Values");
        Assert.Equal("No values received (Please fetch).", PanelFixture.Lines(section).Single());

        _fixture.Click(factory.Content, "Fetch Remote Config");
        // The fake has not answered yet, so the emptied list is the effect of the click alone.
        Assert.Equal(("Remote Values (0)", 0), (section.text, section.childCount));

        _remote.Succeed(new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" });
        Assert.Equal("Remote Values (2)", section.text);
        // The answer held b before a, so this order comes from sorting by key.
        Assert.Equal(["a = 1", "b = 2"], Values(factory.Content));
        Assert.True(_fixture.Logs.Contains(LogType.Log, "[FirebaseRemoteConfigFoldout] Config Received with 2 values"));
        // The node has no override rows, and without them the panel offers no toggle even though
        // overrides are allowed.
        Assert.Empty(factory.Content.Query<Toggle>(className: UIStyles.toggleClass).ToList());

        _fixture.Click(factory.Content, "Fetch Remote Config");
        _remote.Fail();
        _fixture.Click(factory.Content, "Fetch Remote Config");
        _remote.Fail();
        Assert.Equal(["Fetch failed.", "Fetch failed."], PanelFixture.Lines(factory.Content).TakeLast(2));
    }

    /// <summary>
    /// A value counts as overridden only if the switch and the row are both on; in the other three
    /// cases the row is merely available.
    /// </summary>
    [Theory]
    [InlineData(true, true, "v [Override]")]
    [InlineData(false, true, "v [Override Available]")]
    [InlineData(true, false, "v [Override Available]")]
    [InlineData(false, false, "v [Override Available]")]
    public void AKeyWithAnOverrideRowIsMarkedByTheSwitchAndTheRow(bool overridesOn, bool rowEnabled, string shown)
    {
        SwitchOverrides(overridesOn);
        var node = Node(true, Row("k", "o", rowEnabled));

        Assert.Equal(shown, FirebaseRemoteConfigFoldout.DescribeValue(node, "k", "v"));
        Assert.Equal("w", FirebaseRemoteConfigFoldout.DescribeValue(node, "other", "w"));
    }

    [Fact]
    public void EnabledAndDisabledRowsOfOneKeyGiveBothMarksWhileOverridesAreOn()
    {
        SwitchOverrides(true);
        var node = Node(true, Row("k", "o"), Row("k", "p", enabled: false));

        // Rows of one key are marked one by one: the enabled row gives the first mark, the
        // disabled row the second.
        Assert.Equal("v [Override] [Override Available]", FirebaseRemoteConfigFoldout.DescribeValue(node, "k", "v"));
        // The switch is still on and the row enabled, but the node forbids overrides, so the row
        // is only available.
        Assert.Equal("v [Override Available]", FirebaseRemoteConfigFoldout.DescribeValue(Node(false, Row("k", "o")), "k", "v"));
    }

    [Theory]
    [InlineData(true, true, "Use 2 overrides", true, "Used value overrides:")]
    [InlineData(true, false, "Use 2 overrides", false, "Use the toggle to enable overrides for this install.")]
    [InlineData(false, true, "Use 2 overrides", false, "Overrides are disabled globally.")]
    public void TheOverrideToggleCountsTheEnabledRowsAndTheHintFollowsTheSwitches(bool allowed, bool overridesOn, string toggleText, bool toggleOn, string hint)
    {
        SwitchOverrides(overridesOn);
        // Of the four rows, c is disabled and the last has an empty key. Neither counts, which
        // leaves the 2 in the toggle's text.
        var factory = Fill(Node(allowed, Row("a", "1"), Row("b", "2"), Row("c", "3", enabled: false), Row("", "4")));

        var toggle = factory.Content.Query<Toggle>(className: UIStyles.toggleClass).Single();
        Assert.Equal((toggleText, toggleOn), (toggle.text, toggle.value));
        Assert.Equal(hint, PanelFixture.Lines(factory.Content).Last());
        var box = factory.Content.Query(className: UIStyles.roundedBox).ToList();
        // The rows in use are listed only while the toggle is on, and that takes both the node's
        // permission and the switch.
        Assert.Equal(toggleOn ? ["a: 1", "b: 2"] : [], box.SelectMany(b => b.Query<Label>().ToList()).Select(l => l.text));
        Assert.Equal(DisplayStyle.None, factory.Content.Section("Restart App to apply changes").style.display);
    }

    [Fact]
    public void ChangingTheToggleStoresTheSwitchAndOffersTheRestartBehindAConfirmation()
    {
        SwitchOverrides(false);
        var node = Node(true, Row("a", "1"));
        var factory = Fill(node);

        factory.Content.Query<Toggle>(className: UIStyles.toggleClass).Single().value = true;

        Assert.Equal(1, Prefs.GetInt(FirebaseRemoteConfigConfigNode.ValueOverrideEnablePrefsKey));
        Assert.True(node.UseOverrideValues);
        var restart = factory.Content.Section("Restart App to apply changes");
        Assert.Equal(DisplayStyle.Flex, restart.style.display);
        // Changing the toggle only reveals the restart section; the app is asked to quit once the
        // confirmation is clicked.
        Assert.False(Engine.App.Application.IsQuitRequested);
        _fixture.Confirm(factory.Content, "Restart App to apply changes");
        Assert.True(Engine.App.Application.IsQuitRequested);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AChangeTheConfigurationOverrulesSaysSo(bool allowed, bool notApplied)
    {
        // Starts from off so that setting the toggle to true is a change and its handler runs.
        SwitchOverrides(false);
        var factory = Fill(Node(allowed, Row("a", "1")));

        factory.Content.Query<Toggle>(className: UIStyles.toggleClass).Single().value = true;

        // With overrides forbidden by the node, the switch alone has no effect, and the panel has
        // to say so.
        Assert.Equal(notApplied, PanelFixture.Lines(factory.Content).Contains(FirebaseRemoteConfigFoldout.NotAppliedLabel));
    }

    [Fact]
    public void AfterCloseAndReopenOneUpdateRedrawsOnlyTheNewList()
    {
        var panel = new FirebaseRemoteConfigFoldout(() => _remote.AsService(), () => Node(true));
        var first = _fixture.Fill(panel);
        _fixture.Click(first.Content, "Fetch Remote Config");
        PanelFixture.EndShowing(first);
        var second = _fixture.Fill(panel);
        // Filled again without ending the second showing, so the panel itself has to drop that
        // showing's subscription; one listener must remain.
        var third = _fixture.Fill(panel);

        Assert.Equal(1, _remote.UpdateListeners);
        _remote.Update(new Dictionary<string, string> { ["x"] = "1" });
        // Answers the fetch still pending from the first showing. It must not reach any list,
        // since that showing has ended.
        _remote.Succeed(new Dictionary<string, string> { ["late"] = "1" });

        Assert.Equal("Remote Values (1)", ValuesSection(third.Content).text);
        // The heading without a count shows that the second list never received values; the first
        // keeps the 0 from its own click.
        Assert.Equal("Remote Values", ValuesSection(second.Content).text);
        Assert.Equal("Remote Values (0)", ValuesSection(first.Content).text);
        // This message is logged when a fetch answer is accepted, so its absence confirms that the
        // late one was ignored.
        Assert.False(_fixture.Logs.Contains(LogType.Log, "Config Received"));
        PanelFixture.EndShowing(third);
        Assert.Equal(0, _remote.UpdateListeners);
    }

    /// <summary>A remote-config service whose fetches wait for the test to answer them.</summary>
    private sealed class FakeRemoteConfig
    {
        /// <summary>
        /// Fetches not answered yet; one call of Succeed or Fail answers all of them in the order
        /// they were made.
        /// </summary>
        private readonly List<(Action<IReadOnlyDictionary<string, string>>? Success, Action? Fail)> _pending = [];

        public event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? RemoteConfigUpdated;

        public int UpdateListeners => RemoteConfigUpdated?.GetInvocationList().Length ?? 0;

        public IFirebaseRemoteConfigService AsService() => ServiceFake.Create<IFirebaseRemoteConfigService>(this);

        public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback) =>
            _pending.Add((successCallback, failCallback));

        public void Succeed(IReadOnlyDictionary<string, string> values)
        {
            foreach (var (success, _) in Take())
                success?.Invoke(values);
        }

        public void Fail()
        {
            foreach (var (_, fail) in Take())
                fail?.Invoke();
        }

        /// <summary>
        /// Names every key in the second argument, so the whole set is reported together with its
        /// values.
        /// </summary>
        public void Update(IReadOnlyDictionary<string, string> values) => RemoteConfigUpdated?.Invoke(values, values.Keys.ToList());

        /// <summary>
        /// Copies and empties the list before any callback runs. A callback that fetches again thus
        /// adds to the emptied list instead of disturbing the loop, and no request is answered
        /// twice.
        /// </summary>
        private List<(Action<IReadOnlyDictionary<string, string>>? Success, Action? Fail)> Take()
        {
            var taken = _pending.ToList();
            _pending.Clear();
            return taken;
        }
    }
}
