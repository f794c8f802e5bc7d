/*
 * Checks the LevelPlay panel and its debug panel inside a running host, through the texts of their
 * foldouts, boxes and buttons and through logs, clipboard and device notices. Most tests go
 * through Open, which starts the host, shows the overlay and clicks one panel header. Tests that
 * need the SDK up before the panel is built take those steps separately, with WaitForMediation in
 * between. Changed configuration or adapter data must be in place before Open, and a replaced host
 * must be disposed first.
 */
using System.Text.Json.Nodes;
using Engine.App;
using Engine.Logging;
using Engine.UIToolkit;
using Vantrel.Advertisements;
using Vantrel.Advertisements.Mediation;
using Vantrel.Attribution;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.LevelPlay;

public sealed class LevelPlayPanelTests : IDisposable
{
    private const string PanelName = "LevelPlay";
    private const string DebugPanelName = "LevelPlay Debug";

    private ServiceHost _host = new();

    /// <summary>
    /// The adapter text is registered statically and outlives the host. Without Unregister, a test
    /// that replaced it would change what later tests read, such as the expected "TestNetwork
    /// 1.0.0".
    /// </summary>
    public void Dispose()
    {
        Resources.Unregister(LevelPlayAdapterVersionInfo.ResourceLoadPath);
        _host.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each access, so it follows a replaced host. Code that must keep hold of
    /// one particular panel instance has to store it in a local.
    /// </summary>
    private Foldout Panel => _host.Panel(PanelName);

    [Fact]
    public void ThePanelListsTheSettingsTheBuildsAdaptersAndEveryConfiguredId()
    {
        Open();

        Assert.Equal(["App Key", "AdMob ID", "Service ID", "UserJourney Attribution Id (UniqueDeviceId)"], Captions(Panel));
        var node = LevelPlayConfigNode.Current;
        // Expected values come from the live configuration node and the attribution service, so
        // the test checks that each caption is paired with its own source.
        Assert.Equal([node.appKey, node.adMobAppId, node.serviceId, Core.GetService<IAttributionService>()!.UniqueDeviceId], Values(Panel));
        // One literal anchors the comparison above, which would also hold if panel and node were
        // both blank.
        Assert.Equal("placeholder-app-key", node.appKey);
        // Children gives direct children only, so the copy button inside the adapter section does
        // not appear in this list.
        Assert.Equal(["Test Suite", "Validate Integration"], Panel.Children().OfType<Button>().Select(b => b.text));
        var adapters = Panel.Section("Adapter Versions");
        Assert.Equal("Copy adapter versions:", adapters.Children().OfType<Button>().Single().text);
        Assert.Equal(["TestNetwork 1.0.0"], Values(adapters));
        var ids = Panel.Section("Ad Unit Ids:");
        // The caption is the ad format and repeats for each id, in the order rewarded,
        // interstitial, banner.
        Assert.Equal(["Rewarded", "Rewarded", "Interstitial", "Interstitial", "Banner"], Captions(ids));
        Assert.Equal(["test_rewarded_1", "test_rewarded_2", "test_interstitial_1", "test_interstitial_2", "test_banner_1"], Values(ids));
    }

    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData(" a , b ,", new[] { "a", "b", "" })]
    [InlineData("one", new[] { "one" })]
    public void RewardedIdsAreSplitAtCommasTrimmedAndEmptyPartsKept(string rewardedIds, string[] expected)
    {
        _host.Dispose();
        // " a , b ," shows the rule: the two commas make three parts, trimming leaves "a" and "b",
        // and the part after the last comma stays as a blank box.
        _host = new ServiceHost(editConfig: config => config[LevelPlayConfigNode.ConfigKey]!["adUnitsConfiguration"]!["rewardedIds"] = rewardedIds);
        Open();

        var ids = Panel.Section("Ad Unit Ids:");
        // Boxes of the other formats share this section, so they are filtered out by caption
        // before the second label, the id, is read.
        Assert.Equal(expected, ids.Children().Where(IsBox).Where(b => b.Q<Label>()!.text == "Rewarded").Select(b => b.Query<Label>()[1].text));
    }

    [Fact]
    public void TheCopyButtonPutsAHeaderAndOneLinePerAdapterOnTheClipboard()
    {
        // Must be registered before Open, because the panel's adapter section is built from this
        // text.
        Resources.Register(LevelPlayAdapterVersionInfo.ResourceLoadPath, """[{ "name": "A", "version": "1.0" }, { "name": "B", "version": "2.0" }]""");
        Open();
        var adapters = Panel.Section("Adapter Versions");
        // The section is expanded so that its button can be clicked in view.
        _host.Expand(adapters);

        _host.ClickInView(adapters.Button("Copy adapter versions:"));

        // The clipboard puts a colon between name and version and ends each line, the last
        // included, with a newline. The boxes show the same pair as one value, "A 1.0", under a
        // blank caption.
        Assert.Equal("Android adapters:\nA: 1.0\nB: 2.0\n", Engine.Devices.Clipboard.Text);
        Assert.Equal(["A 1.0", "B 2.0"], Values(adapters));
        Assert.Equal(["", ""], Captions(adapters));
        Assert.True(_host.LogsContain(LogType.Log, "[LevelPlayFoldout] Copied adapter info"), _host.AllLogs());
    }

    [Fact]
    public void WithoutAdapterInformationThePanelEndsWithItsNoteAndListsNoIds()
    {
        Resources.Register(LevelPlayAdapterVersionInfo.ResourceLoadPath, "");
        Open();

        // The note is the last label and no foldout follows, so the ad unit ids are left out along
        // with the adapters.
        Assert.Equal("Adapter info not available.\nThis is normal when running in editor.", Panel.Children().OfType<Label>().Last().text);
        Assert.Empty(Panel.Children().OfType<Foldout>());
    }

    [Fact]
    public void TheTestSuiteShowsTheDevicesNoticeAndTheIntegrationCheckReportsInTheLog()
    {
        Open();
        // The integration report states whether the SDK is initialised, so clicking before it is
        // up could not yield the "True" expected below.
        WaitForMediation();

        _host.ClickInView(Panel.Button("Test Suite"));
        _host.Engine.Step();
        _host.ClickInView(Panel.Button("Validate Integration"));

        Assert.True(_host.LogsContain(LogType.Log, "[LevelPlayFoldout] Launching test suite."), _host.AllLogs());
        Assert.Contains(_host.Device.Notices.History, n => n.StartsWith("Mediation test suite: 5 test ad units, adapters TestNetwork 1.0.0", StringComparison.Ordinal));
        Assert.True(_host.LogsContain(LogType.Log, "[LevelPlayFoldout] Validating integration. (check native logs)"), _host.AllLogs());
        // Single also fails when the check reports twice.
        var report = _host.Logs.Messages.Single(m => m.StartsWith("[Mediation] Integration check", StringComparison.Ordinal));
        Assert.Contains("SDK initialised: True", report, StringComparison.Ordinal);
        Assert.Contains("Adapters: TestNetwork 1.0.0", report, StringComparison.Ordinal);
    }

    [Fact]
    public void TheDebugPanelIsListedOnlyWhenTheVisibilityListEnablesIt()
    {
        Open();
        Assert.DoesNotContain(DebugPanelName, _host.ListedPanels());

        // The same question is asked of a second host, whose only difference is the visibility
        // list, so the listing must come from that list.
        _host.Dispose();
        _host = DebugHost(null);
        Open();
        Assert.Contains(DebugPanelName, _host.ListedPanels());
    }

    [Fact]
    public void TheDebugPanelListsEveryManagedAdPerFormatWithLiveFlagsAndItsEvents()
    {
        _host.Dispose();
        _host = DebugHost(null);
        _host.Start();
        // The wait comes before the panel is opened, so it is built with its ad sections and not
        // with the button that asks for initialisation.
        WaitForMediation();
        _host.Open();
        _host.ClickHeader(DebugPanelName);
        var panel = _host.Panel(DebugPanelName);

        Assert.Equal(["Interstitials", "Rewardeds", "Banners", "Logs (0)"], panel.Children().OfType<Foldout>().Select(f => f.text));
        var rewarded = panel.Section("Rewardeds");
        Assert.Equal(["test_rewarded_1", "test_rewarded_2"], rewarded.Children().OfType<Foldout>().Select(f => f.text));
        Assert.Equal(["LoadAll", "Show"], rewarded.Children().OfType<Button>().Select(b => b.text));
        var banners = panel.Section("Banners");
        Assert.Equal(["LoadAll", "Show", "Hide", "Destroy"], banners.Children().OfType<Button>().Select(b => b.text));
        Assert.Equal(["Load Ad", "Show Ad", "Hide Ad", "Destroy A"], banners.Section("test_banner_1").Children().OfType<Button>().Select(b => b.text));

        var ad = rewarded.Section("test_rewarded_2");
        Assert.Equal(["Load Ad", "Show Ad"], ad.Children().OfType<Button>().Select(b => b.text));
        _host.Expand(rewarded);
        _host.Expand(ad);
        var manager = Manager<IRewardedAdResult>();
        // This is the manager's own ad for the id shown in the panel. Waiting on it shows that the
        // panel's button acts on the managed ad.
        var wrapped = manager.Ads.Single(a => a.AdUnitId == "test_rewarded_2");
        _host.ClickInView(ad.Button("Load Ad"));
        // Loading takes engine time, so frames are stepped until the ad is ready, with a limit of
        // ten seconds and the log tail as the failure text.
        _host.Engine.WaitUntil("the loaded ad to be ready", () => wrapped.IsReady, 10f, () => _host.Engine.LogTail());
        // A further quarter second of frames gives the labels time to follow the ad's state before
        // they are read.
        _host.Engine.StepSeconds(0.25f);

        Assert.Equal(["Ready=True", "Loading=False", "WasLoaded=True", "Failed=False", "WasShown=False"], ad.Children().OfType<Label>().Select(l => l.text));
        var log = ad.Children().OfType<Foldout>().Single();
        // Distinct folds repeated lines, so the test fixes which events appear and in what order
        // they first occur, but not how often.
        Assert.Equal(["→ Load", "← OnAdLoaded"], log.Query<Label>(className: UIStyles.logLabel).Select(l => l.text).Distinct());
    }

    [Fact]
    public void EnsureInitializedWaitsWithItsButtonAndRebuildsThePanelOnceTheSdkIsUp()
    {
        _host.Dispose();
        _host = DebugHost(config =>
        {
            // Both switches are needed to keep the SDK down until the button is clicked: mediation
            // must not start by itself, and no ad unit may prepare itself.
            config[LevelPlayConfigNode.ConfigKey]!["startMediationOnInitialization"] = false;
            foreach (var row in config[AdvertisementsConfigNode.ConfigKey]!["adUnitConfigs"]!.AsArray())
                row!["autoPrepare"] = false;
        });
        Open(DebugPanelName);
        var panel = _host.Panel(DebugPanelName);
        Assert.False(LevelPlayInitializer.IsInitialized);
        // The element is kept because its text changes on the click, after which a lookup by the
        // old text would find nothing.
        var button = panel.Button("Ensure LevelPlay initialized");

        _host.ClickInView(button);

        Assert.Equal("Initializing, wait", button.text);
        WaitForMediation();
        _host.Engine.Step();
        // Searches the whole panel at any depth, so a waiting button left behind by the rebuild
        // would be found.
        Assert.DoesNotContain(panel.Query<Button>().ToList(), b => b.text == "Initializing, wait");
        Assert.Equal(["Interstitials", "Rewardeds", "Banners", "Logs (0)"], panel.Children().OfType<Foldout>().Select(f => f.text));
    }

    [Fact]
    public void AfterCloseAndReopenAnAdEventReachesOnlyTheNewestLog()
    {
        _host.Dispose();
        _host = DebugHost(null);
        _host.Start();
        WaitForMediation();
        _host.Open();
        _host.ClickHeader(DebugPanelName);
        var wrapped = Manager<IRewardedAdResult>().Ads.Single(a => a.AdUnitId == "test_rewarded_1");
        // Taken with the panel built once, this is the number of handlers that must not grow. An
        // event with no handlers is null and counts as 0.
        var listeners = wrapped.OnAdLoaded?.GetInvocationList().Length ?? 0;
        var firstLog = _host.Panel(DebugPanelName).Section("Rewardeds").Section("test_rewarded_1").Children().OfType<Foldout>().Single();

        // Three rounds make a handler that is left behind on closing show up as a higher count.
        for (var i = 0; i < 3; i++)
        {
            _host.Service.Hide();
            _host.Open();
            // A click on the header toggles the foldout, so it is clicked only when the panel came
            // back collapsed.
            if (!_host.Panel(DebugPanelName).value)
                _host.ClickHeader(DebugPanelName);
        }

        Assert.Equal(listeners, wrapped.OnAdLoaded?.GetInvocationList().Length ?? 0);
        // The event is raised directly, without loading an ad. The log of the newest panel must
        // count it, while the log kept from the first showing must stay at 0.
        wrapped.OnAdLoaded?.Invoke(new Platform.Vendors.Mediation.LevelPlayAdInfo());
        var newest = _host.Panel(DebugPanelName).Section("Rewardeds").Section("test_rewarded_1").Children().OfType<Foldout>().Single();
        Assert.Equal("Logs (1)", newest.text);
        Assert.Equal("Logs (0)", firstLog.text);
    }

    /// <summary>A host whose visibility list enables the debug panel.</summary>
    private static ServiceHost DebugHost(Action<JsonObject>? editConfig) =>
        new(editNode: node => node["enabledStatusConfiguration"] = JsonNode.Parse("""{ "foldoutStatus": [{ "foldoutName": "LevelPlayDebugFoldout", "enabled": true }] }"""), editConfig: editConfig);

    /// <summary>
    /// Walks from the service to the controller for the result type and on to its LevelPlay
    /// provider. Single demands exactly one such provider per format, so adding a second would
    /// break these tests here.
    /// </summary>
    private static AdUnitManager<T> Manager<T>()
        where T : class, IAdResult =>
        Core.GetService<AdvertisementsService>()!.GetController<T>()!.Providers.OfType<LevelPlayProviderBase<T>>().Single().Manager!;

    /// <summary>The SDK starts after consent and attribution, which the device answers from its own thread.</summary>
    private void WaitForMediation() =>
        _host.Engine.WaitForAnswer("the mediation SDK to start", () => LevelPlayInitializer.IsInitialized, () => _host.Engine.LogTail(), () => _host.Device.FlushWorker());

    /// <summary>
    /// The order is fixed: the overlay exists only on a started host, and a header can be clicked
    /// only once the overlay is open.
    /// </summary>
    private void Open(string panel = PanelName)
    {
        _host.Start();
        _host.Open();
        _host.ClickHeader(panel);
    }

    private static bool IsBox(VisualElement element) => element.ClassListContains(UIStyles.valueBoxClass);

    /// <summary>
    /// A box holds its caption in the first label and its value in the second. Both helpers read
    /// direct children only, so boxes in nested foldouts are not mixed in.
    /// </summary>
    private static List<string> Captions(Foldout section) => section.Children().Where(IsBox).Select(b => b.Q<Label>()!.text!).ToList();

    /// <summary>
    /// Indexing the second label throws for a box that has only one, so a box without a value fails
    /// the test instead of being skipped.
    /// </summary>
    private static List<string> Values(Foldout section) => section.Children().Where(IsBox).Select(b => b.Query<Label>()[1].text!).ToList();
}
