using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.App;
using Engine.Storage;
using Engine.Threading;
using Platform.Android;
using Platform.Device;
using TestSupport;
using Vantrel.Utility;

namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>
/// A headless engine with the simulated device (consent answered without a layer) and the SDK started on its
/// built-in configuration, the "CrossPromo" node changed as given. Dispose at the end of the test.
/// </summary>
public sealed class ServiceHost : IDisposable
{
    public const string ConfigResource = "Core/config";

    /// <summary>Where a build that ships its configuration gzip-compressed keeps it.</summary>
    public const string CompressedConfigResource = "Core/compressed_config";

    /// <summary>The recording source in place of the server's.</summary>
    public static readonly string RecordingSource = typeof(RecordingWaterfallSource).FullName!;

    private static readonly string BuiltInConfigPath = Path.Combine(AppContext.BaseDirectory, "Resources", "Core", "config.json");
    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    private readonly string config;
    private readonly Action<DeviceProfile>? profile;
    private readonly bool shipsCompressed;
    private SimulatedDevice? device;

    /// <param name="crossPromo">Fields of the "CrossPromo" node that replace the built-in ones.</param>
    /// <param name="sections">Further top-level sections that replace the built-in ones whole.</param>
    /// <param name="shipsCompressed">Whether the build ships the configuration only compressed, the plain resource empty.</param>
    public ServiceHost(string crossPromo, string? sections = null, Action<DeviceProfile>? profile = null, bool shipsCompressed = false)
    {
        var tree = JsonNode.Parse(File.ReadAllText(BuiltInConfigPath))!.AsObject();
        tree["servicesFacade"]!["initializeCoreAutomatically"] = "false";
        if (tree[CrossPromoConfigNode.ConfigNodeKey] is not JsonObject node)
            tree[CrossPromoConfigNode.ConfigNodeKey] = node = [];
        foreach (var (key, value) in JsonNode.Parse(crossPromo)!.AsObject())
            node[key] = value?.DeepClone();
        if (sections is not null)
        {
            foreach (var (key, value) in JsonNode.Parse(sections)!.AsObject())
                tree[key] = value?.DeepClone();
        }

        config = tree.ToJsonString();
        this.profile = profile;
        this.shipsCompressed = shipsCompressed;
        Start();
    }

    public HeadlessHost Engine { get; } = new();

    public CrossPromoService Service => Core.GetService<CrossPromoService>()!;

    public RecordingWaterfallSource Source => (RecordingWaterfallSource)Service.WaterfallsSource!;

    public int Count(string line) => Engine.Logs.Messages.Count(m => m == line);

    public void Step(int frames = 1, float deltaSeconds = HeadlessHost.DefaultDelta) => Engine.Step(frames, deltaSeconds);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, the device's thread flushed after each frame; fails with what
    /// it waited for and what <paramref name="seen"/> reports (by default the log's last lines).
    /// </summary>
    public void WaitUntil(string what, Func<bool> condition, Func<string>? seen = null) =>
        Engine.WaitForAnswer(what, condition, seen ?? (() => Engine.LogTail()), FlushWorker);

    /// <summary>Waits as <see cref="WaitUntil"/> does, but steps no faster than real time (see <see cref="HeadlessHost.WaitForAnswerAtRealPace"/>).</summary>
    public void WaitUntilAtRealPace(string what, Func<bool> condition, Func<string>? seen = null) =>
        Engine.WaitForAnswerAtRealPace(what, condition, seen ?? (() => Engine.LogTail(40)), FlushWorker);

    /// <summary>Steps <paramref name="frames"/> frames, the device's thread flushed after each: for events already on their way.</summary>
    public void Settle(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step();
            FlushWorker();
        }
    }

    /// <summary>Steps until the task has ended and gives its result; fails the test when it does not end.</summary>
    public T Await<T>(Task<T> task)
    {
        WaitUntil("the task to end", () => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Steps until the start-up's own consent question has its answer, for tests that step on without looking at
    /// consent: frames of the test that resumed it would leave it awaiting under the test runner's context, which
    /// nobody steps once the test has returned, and the runner would wait for it forever.
    /// </summary>
    public void WaitForTheStartUpConsent() =>
        WaitUntil("the start-up's consent question to be answered", () => !IsAskingForConsent());

    /// <summary>Runs <paramref name="action"/> on a worker thread and waits for it.</summary>
    public static void OnWorker(Action action) => Task.Run(action).GetAwaiter().GetResult();

    /// <summary>Stops this run and starts the app again on the same data directory, as its next start would.</summary>
    public void Restart()
    {
        Stop();
        Engine.Restart();
        Start();
    }

    public void Dispose()
    {
        Stop();
        Engine.Dispose();
    }

    private void Start()
    {
        Vantrel.Application.CacheRuntimeValues();
        MainThread.RecordMainThread();
        ThreadUtility.SetMainThreadId();
        Prefs.Open(Vantrel.Application.PersistentDataPath);
        var deviceProfile = new DeviceProfile { PresetConsent = ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => true) };
        profile?.Invoke(deviceProfile);
        File.WriteAllText(Path.Combine(Engine.DataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(deviceProfile, ProfileFormat));
        device = SimulatedDevice.Install(Engine.DataDirectory);
        Resources.Register(ConfigResource, shipsCompressed ? "" : config);
        if (shipsCompressed)
            Resources.Register(CompressedConfigResource, Gzip(config));
        Core.Initialize();
        WaitUntil("the SDK's start-up", () => Core.IsInitialized);
    }

    private void Stop()
    {
        Resources.Unregister(ConfigResource);
        Resources.Unregister(CompressedConfigResource);
        device?.Dispose();
        Prefs.Close();
    }

    private static bool IsAskingForConsent() => Core.GetService<Privacy.IConsentService>() is Privacy.ConsentService { AutomaticRequest.IsCompleted: false };

    private static byte[] Gzip(string text)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal))
            gzip.Write(Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }

    private void FlushWorker() => Assert.True(device!.FlushWorker(), "The device's platform thread did not answer.");
}
