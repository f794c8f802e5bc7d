using Engine;
using Engine.App;
using Engine.Logging;
using Engine.Storage;
using TestSupport;
using Vantrel.Serialization;
using Vantrel.TestServices;
using Vantrel.Utility;

namespace Vantrel.Tests.Support;

/// <summary>
/// A headless engine with the SDK as a fresh process would have it: cached paths, the main thread recorded, an
/// open key-value store and the built-in configuration, optionally changed by a JSON patch, as the "Core/config"
/// resource. Nothing is started; dispose at the end of the test.
/// </summary>
internal sealed class SdkHost : IDisposable
{
    public const string ConfigResource = "Core/config";

    private static readonly string BuiltInConfigPath = Path.Combine(AppContext.BaseDirectory, "Resources", "Core", "config.json");

    private string configText = "";

    public SdkHost(string? configChanges = null)
    {
        Engine = new HeadlessHost();
        Prepare();
        StartLog.Clear();
        DeferredAsyncService.CompleteOnWorker = false;
        UseConfig(configChanges);
        Logs.Clear();
    }

    public static string BuiltInConfigText => File.ReadAllText(BuiltInConfigPath);

    public HeadlessHost Engine { get; }

    public LogCapture Logs => Engine.Logs;

    /// <summary>The built-in configuration with the changes merged in, as the resource the SDK loads next.</summary>
    public void UseConfig(string? configChanges)
    {
        var tree = Json.GetPropertyTreeFromJson(BuiltInConfigText);
        if (configChanges is not null)
            tree.Update(Json.GetPropertyTreeFromJson(configChanges));
        UseConfigText(Json.GetJsonFromPropertyTree(tree));
    }

    /// <summary>The configuration text the SDK loads next; an SDK already loaded in this run starts over in a new one.</summary>
    public void UseConfigText(string text)
    {
        configText = text;
        if (Core.IsLoaded)
            Restart();
        else
            Resources.Register(ConfigResource, text);
    }

    /// <summary>Ends this run as the process would end and starts the next one on the same data directory and configuration.</summary>
    public void Restart()
    {
        Prefs.Close();
        Engine.Restart();
        Prepare();
        Resources.Register(ConfigResource, configText);
    }

    public bool LogsContain(string fragment) => Logs.Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Resources.Unregister(ConfigResource);
        DeferredAsyncService.CompleteOnWorker = false;
        // Before the SDK's first start errors are reported, not raised; leave it so for the tests that follow.
        SdkErrors.Report();
        Prefs.Close();
        Engine.Dispose();
    }

    private static void Prepare()
    {
        Vantrel.Application.CacheRuntimeValues();
        ThreadUtility.SetMainThreadId();
        Prefs.Open(Vantrel.Application.PersistentDataPath);
    }
}
