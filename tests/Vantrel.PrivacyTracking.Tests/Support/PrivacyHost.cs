using Engine.App;
using Engine.Logging;
using Engine.Storage;
using Platform.Device;
using TestSupport;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.Utility;

namespace Vantrel.Tests.Support;

/// <summary>
/// A headless engine with the simulated device installed and the SDK's built-in configuration, optionally changed
/// by a JSON patch, as the "Core/config" resource. Nothing is started; dispose at the end of the test.
/// </summary>
internal sealed class PrivacyHost : IDisposable
{
    public const string ConfigResource = "Core/config";

    private static readonly string BuiltInConfigPath = Path.Combine(AppContext.BaseDirectory, "Resources", "Core", "config.json");

    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    private readonly string? configChanges;

    /// <param name="configChanges">A JSON object whose top-level nodes replace those of the built-in configuration; a null node removes it.</param>
    /// <param name="profile">Edits the device profile before the device starts.</param>
    public PrivacyHost(string? configChanges = null, Action<DeviceProfile>? profile = null)
    {
        this.configChanges = configChanges;
        if (profile is not null)
        {
            var edited = new DeviceProfile();
            profile(edited);
            File.WriteAllText(Path.Combine(Engine.DataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(edited, ProfileFormat));
        }

        Device = Prepare();
    }

    public HeadlessHost Engine { get; } = new();

    public SimulatedDevice Device { get; private set; }

    public LogCapture Logs => Engine.Logs;

    public string DataDirectory => Engine.DataDirectory;

    /// <summary>A copy of one top-level node of the built-in configuration, to change and pass as a configuration change.</summary>
    public static JsonObject BuiltInNode(string key) => JsonNode.Parse(File.ReadAllText(BuiltInConfigPath))![key]!.DeepClone().AsObject();

    /// <summary>The consent choices every template gets from the device without a layer.</summary>
    public static Action<DeviceProfile> Preset(bool granted) => profile =>
        profile.PresetConsent = Platform.Android.ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => granted);

    /// <summary>Starts the SDK and steps until its start-up has finished.</summary>
    public void Start()
    {
        Core.Initialize();
        Engine.WaitForAnswer("the SDK's start-up", () => Core.IsInitialized, () => Engine.LogTail(), FlushWorker);
    }

    /// <summary>Lets the answers of the device arrive: frames, the platform thread, and the hops back to the main thread.</summary>
    public void Settle(int rounds = 3)
    {
        for (var i = 0; i < rounds; i++)
        {
            Engine.StepSeconds(0.25f);
            FlushWorker();
        }

        Engine.Step(2);
    }

    /// <summary>
    /// Steps and flushes the device's thread until <paramref name="condition"/> holds, failing with
    /// <paramref name="what"/> it waited for and the log's last lines when it does not within the patience, then
    /// lets what follows from it arrive.
    /// </summary>
    public void SettleUntil(string what, Func<bool> condition)
    {
        Engine.WaitForAnswer(what, condition, () => Engine.LogTail(), FlushWorker);
        Settle();
    }

    /// <summary>Starts the SDK and waits until the consent service's start-up request has ended.</summary>
    public void StartAndSettle()
    {
        Start();
        Settle();
    }

    /// <summary>Ends this run as the process would end, then prepares the next run on the same data directory.</summary>
    public void Restart()
    {
        Device.Dispose();
        Prefs.Close();
        Engine.Restart();
        Device = Prepare();
    }

    public bool LogsContain(string fragment) => Logs.Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));

    public T Service<T>() where T : class => Core.GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} runs.");

    public string[] FileLines(string fileName)
    {
        var path = Path.Combine(DataDirectory, fileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    private void FlushWorker() => Assert.True(Device.FlushWorker(), "The device's platform thread did not answer.");

    public void Dispose()
    {
        Resources.Unregister(ConfigResource);
        Device.Dispose();
        Prefs.Close();
        Engine.Dispose();
    }

    private SimulatedDevice Prepare()
    {
        Vantrel.Application.CacheRuntimeValues();
        ThreadUtility.SetMainThreadId();
        Prefs.Open(Vantrel.Application.PersistentDataPath);
        var device = SimulatedDevice.Install(Engine.DataDirectory);
        var config = JsonNode.Parse(File.ReadAllText(BuiltInConfigPath))!.AsObject();
        if (configChanges is not null)
        {
            foreach (var (key, value) in JsonNode.Parse(configChanges)!.AsObject())
            {
                if (value is null) config.Remove(key);
                else config[key] = value.DeepClone();
            }
        }

        Resources.Register(ConfigResource, config.ToJsonString());
        Logs.Clear();
        return device;
    }
}
