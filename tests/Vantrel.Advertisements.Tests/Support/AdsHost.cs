using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.App;
using Engine.Logging;
using Engine.Storage;
using Engine.Threading;
using Platform.Android;
using Platform.Device;
using TestSupport;
using Vantrel.Utility;

namespace Vantrel.Advertisements.Tests.Support;

/// <summary>
/// A headless engine with the SDK's built-in configuration, optionally changed, as the "Core/config" resource, and
/// the SDK started on it. Dispose at the end of the test.
/// </summary>
internal sealed class AdsHost : IDisposable
{
    public const string ConfigResource = "Core/config";

    /// <summary>Rows with which the interstitial unit prepares only when asked to.</summary>
    public const string ManualInterstitial = """
        { "adUnitConfigs": [
            { "adUnitResultType": "IInterstitialAdResult", "selectorType": "Vantrel.Advertisements.Selectors.FirstReadySelector`1", "autoPrepare": false, "autoPrepareOnFinished": false, "autoRetryOnPrepareFailed": false },
            { "adUnitResultType": "IRewardedAdResult", "selectorType": "Vantrel.Advertisements.Selectors.FirstReadySelector`1" } ] }
        """;

    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    private readonly SimulatedDevice device;

    /// <param name="adsConfig">Fields of the "AdvertisementsConfigNode" node that replace the built-in ones.</param>
    /// <param name="network">The device's mediation network; its built-in one when null.</param>
    /// <param name="levelPlayConfig">Fields of the "LevelPlayConfigNode" node that replace the built-in ones.</param>
    public AdsHost(string? adsConfig = null, string? network = null, string? levelPlayConfig = null)
    {
        Vantrel.Application.CacheRuntimeValues();
        ThreadUtility.SetMainThreadId();
        Prefs.Open(Vantrel.Application.PersistentDataPath);
        // The consent service starts before the ad service; the device answers it without showing a layer.
        var profile = new DeviceProfile { PresetConsent = ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => true) };
        File.WriteAllText(Path.Combine(Engine.DataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(profile, ProfileFormat));
        if (network is not null)
            File.WriteAllText(Path.Combine(Engine.DataDirectory, DeviceFiles.MediationNetwork), network);
        device = SimulatedDevice.Install(Engine.DataDirectory);
        var config = JsonNode.Parse(MediationHost.Configuration(levelPlayConfig))!.AsObject();
        config["servicesFacade"]!["initializeCoreAutomatically"] = "true";
        if (adsConfig is not null)
        {
            var node = config[AdvertisementsConfigNode.ConfigKey]!.AsObject();
            foreach (var (key, value) in JsonNode.Parse(adsConfig)!.AsObject())
                node[key] = value?.DeepClone();
        }

        Resources.Register(ConfigResource, config.ToJsonString());
        Core.Initialize();
        Engine.WaitForAnswer("the SDK's start-up", () => Core.IsInitialized, () => Engine.LogTail(), FlushWorker);
        // The service's own units prepare from the mediation network; once they settled they stay quiet. Some never
        // prepare by themselves: no wait, only a bounded span of game time for those that do.
        // The service itself starts after the core reports its start-up (behind the consent the device answers on its
        // own thread): before that it has no controllers, and "all ready" would hold at once.
        for (var frame = 0; frame < 400 && !(Service is { IsInitialized: true, Controllers.Count: > 0 } service && service.Controllers.Values.All(c => c.IsReady)); frame++)
        {
            Engine.Step(1, 0.05f);
            FlushWorker();
        }
        Engine.Step(2);
        Logs.Clear();
    }

    public HeadlessHost Engine { get; } = new();

    public LogCapture Logs => Engine.Logs;

    public AdvertisementsService Service
    {
        get
        {
            Enter();
            return Core.GetService<AdvertisementsService>() ?? throw new InvalidOperationException("The ad service does not run.");
        }
    }

    public bool Logged(string fragment) => Logs.Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => Logs.Messages.Count(m => m.Contains(fragment, StringComparison.Ordinal));

    public string[] Lines(string fragment) => Logs.Messages.Where(m => m.Contains(fragment, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A fresh interstitial unit initialised as the service does it, then given these providers and this selector, by
    /// default the first-ready one, whose plain preparations the controller tests are written against.
    /// </summary>
    public InterstitialController Interstitial(ISelector<IInterstitialAdResult>? selector, params IAdUnitProvider<IInterstitialAdResult>[] providers)
    {
        Enter();
        var controller = new InterstitialController();
        controller.Initialize();
        controller.Initialize([.. providers], selector ?? new Vantrel.Advertisements.Selectors.FirstReadySelector<IInterstitialAdResult>());
        return controller;
    }

    /// <summary>Steps until the task has ended; fails, naming its state and the log's last lines, when it does not within <paramref name="gameSeconds"/>.</summary>
    public T Await<T>(Task<T> task, float gameSeconds = 60f, float deltaSeconds = 0.05f)
    {
        Enter();
        Engine.WaitUntil("the task to end", () => task.IsCompleted, gameSeconds, () => $"task {task.Status}; {Engine.LogTail()}", deltaSeconds: deltaSeconds);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames of <paramref name="deltaSeconds"/> each.</summary>
    public void Step(int frames = 1, float deltaSeconds = HeadlessHost.DefaultDelta)
    {
        Enter();
        Engine.Step(frames, deltaSeconds);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float deltaSeconds = 0.05f)
    {
        Enter();
        Engine.StepSeconds(seconds, deltaSeconds);
    }

    /// <summary>
    /// Makes the calling thread the engine's main thread with its context, as the program's is: the test framework runs
    /// a test body under a context of its own, whose continuations would leave the main thread.
    /// </summary>
    public void Enter()
    {
        if (SynchronizationContext.Current != MainThread.Context || !MainThread.IsMainThread)
        {
            MainThread.RecordMainThread();
            ThreadUtility.SetMainThreadId();
        }
    }

    private void FlushWorker() => Assert.True(device.FlushWorker(), "The device's platform thread did not answer.");

    public void Dispose()
    {
        Resources.Unregister(ConfigResource);
        device.Dispose();
        Prefs.Close();
        Engine.Dispose();
    }
}
