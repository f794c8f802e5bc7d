using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.App;
using Engine.Logging;
using Engine.Storage;
using Engine.Threading;
using Engine.UIToolkit;
using Platform.Device;
using TestSupport;
using Vantrel.Utility;

namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>
/// A headless engine on a 540×960 phone screen with the simulated device installed and the SDK's built-in
/// configuration, its tester GUI node edited by the test, as the "Core/config" resource. The remote kill switch is
/// off unless the test turns it on. Dispose at the end of the test.
/// </summary>
internal sealed class ServiceHost : IDisposable
{
    public const string ConfigResource = "Core/config";

    private static readonly string BuiltInConfigPath = Path.Combine(AppContext.BaseDirectory, "Resources", "Core", "config.json");

    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    private readonly Action<JsonObject>? _editNode;
    private readonly Action<JsonObject>? _editConfig;
    private readonly JsonObject? _remoteValues;

    /// <param name="editNode">Edits the "TesterGUIConfigNode" section before the SDK reads it.</param>
    /// <param name="remoteValues">The device's remote configuration; given, the kill switch runs.</param>
    /// <param name="editConfig">Edits the whole configuration (the other modules' nodes) before the SDK reads it.</param>
    public ServiceHost(Action<JsonObject>? editNode = null, JsonObject? remoteValues = null, Action<JsonObject>? editConfig = null)
    {
        _editNode = editNode;
        _editConfig = editConfig;
        _remoteValues = remoteValues;
        Device = Prepare();
        Driver = new PanelDriver(Engine);
    }

    public HeadlessHost Engine { get; } = new();

    public SimulatedDevice Device { get; private set; }

    public PanelDriver Driver { get; private set; }

    public LogCapture Logs => Engine.Logs;

    public TesterGUIService Service => Core.GetService<TesterGUIService>() ?? throw new InvalidOperationException("No tester GUI service runs.");

    public TesterGUILauncherService Launcher => Core.GetService<TesterGUILauncherService>() ?? throw new InvalidOperationException("No launcher runs.");

    public UIDocument? Document => TesterGUIDocumentHandler.Instance.Doc;

    public VisualElement Root => Document?.rootVisualElement ?? throw new InvalidOperationException("The overlay document is not shown.");

    /// <summary>Starts the SDK and steps until its start-up has finished and the tester GUI's start routine has run.</summary>
    public void Start()
    {
        Enter();
        Core.Initialize();
        WaitUntil("the SDK's start-up", () => Core.IsInitialized);
        Engine.Step(2);
        if (_remoteValues is null)
            return;
        // The device answers the kill switch's fetch from its own thread.
        for (var i = 0; i < 4; i++)
        {
            Engine.StepSeconds(0.25f);
            Assert.True(Device.FlushWorker());
        }

        Engine.Step(2);
    }

    /// <summary>Asks for the overlay and steps until it is visible.</summary>
    public void Open()
    {
        Service.Show();
        Engine.WaitUntil("the overlay to open", () => Service.IsVisible, 5 * HeadlessHost.DefaultDelta, () => Engine.LogTail());
    }

    /// <summary>Asks for the overlay where it must stay closed, stepping the few frames in which it would have shown.</summary>
    public void AskToOpenInVain()
    {
        Service.Show();
        Engine.StepSecondsWithout("the overlay shown", () => Service.IsVisible, 5 * HeadlessHost.DefaultDelta);
    }

    /// <summary>The foldout of the panel with that header.</summary>
    public Foldout Panel(string name) =>
        Root.Query<Foldout>(className: UIStyles.toolbarFoldout).FirstOrDefault(f => f.text == name)
        ?? throw new InvalidOperationException($"No panel '{name}' is listed.");

    public IReadOnlyList<string> ListedPanels() =>
        Root.Query<Foldout>(className: UIStyles.toolbarFoldout).Select(f => f.text ?? "").ToList();

    /// <summary>Expands or collapses a panel by clicking its header, scrolled into view first.</summary>
    public void ClickHeader(string name) => this.ClickInView(Panel(name).header);

    public bool LogsContain(LogType type, string fragment) => Logs.Contains(type, fragment);

    /// <summary>Steps until <paramref name="condition"/> holds, the device's thread flushed after each frame; fails with what it waited for and what <paramref name="seen"/> reports (by default the log's last lines).</summary>
    public void WaitUntil(string what, Func<bool> condition, Func<string>? seen = null) =>
        Engine.WaitForAnswer(what, condition, seen ?? (() => Engine.LogTail()), () => Assert.True(Device.FlushWorker()));

    public string AllLogs() => string.Join("\n", Logs.Messages);

    /// <summary>Ends this run as the process would end, then prepares the next run on the same data directory.</summary>
    public void Restart()
    {
        Device.Dispose();
        Prefs.Close();
        Engine.Restart();
        Device = Prepare();
        Driver = new PanelDriver(Engine);
    }

    /// <summary>
    /// Makes the calling thread the engine's main thread with its context, as the program's is: the test framework runs
    /// a test body under a context of its own, which waits at the end of the test for the SDK's continuations posted to
    /// it, and those run only in frames that nobody steps any more.
    /// </summary>
    public void Enter()
    {
        if (SynchronizationContext.Current != MainThread.Context || !MainThread.IsMainThread)
        {
            MainThread.RecordMainThread();
            ThreadUtility.SetMainThreadId();
        }
    }

    public void Dispose()
    {
        Resources.Unregister(ConfigResource);
        Device.Dispose();
        Prefs.Close();
        Engine.Dispose();
    }

    private SimulatedDevice Prepare()
    {
        Screen.SetSize(540, 960);
        Vantrel.Application.CacheRuntimeValues();
        ThreadUtility.SetMainThreadId();
        Prefs.Open(Vantrel.Application.PersistentDataPath);
        // A preset consent: the consent platform's first layer would hold the game's time.
        var profile = new DeviceProfile { PresetConsent = Platform.Android.ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => true) };
        File.WriteAllText(Path.Combine(Engine.DataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(profile, ProfileFormat));
        var device = SimulatedDevice.Install(Engine.DataDirectory, (JsonObject?)_remoteValues?.DeepClone());
        SystemLocaleProvider.Initialize();
        var config = JsonNode.Parse(File.ReadAllText(BuiltInConfigPath))!.AsObject();
        var node = config[TesterGUIConfigNode.ConfigKey]!.AsObject();
        node["generalConfiguration"]!["useFirebaseRemoteConfig"] = _remoteValues is not null;
        _editNode?.Invoke(node);
        // The probe ad unit of these tests needs its row, or the ad service cannot choose its selector.
        config[Vantrel.Advertisements.AdvertisementsConfigNode.ConfigKey]!["adUnitConfigs"]!.AsArray().Add(JsonNode.Parse(Advertisements.ProbeController.ConfigRow));
        // No test asks a cross-promotion server: queues are filled by the tests, and the transport's offline flag
        // stays as the run began.
        config[Vantrel.CrossPromo.CrossPromoConfigNode.ConfigKey]!["waterfallsSource"] = typeof(CrossPromo.SilentWaterfallSource).FullName;
        _editConfig?.Invoke(config);
        Resources.Register(ConfigResource, config.ToJsonString());
        PanelRecord.Clear();
        Logs.Clear();
        return device;
    }
}
