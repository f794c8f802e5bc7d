using Vantrel.Plugins;

namespace Vantrel.TestServices;

/// <summary>A plugins service with remote values set by the test and a record of tracked events.</summary>
[RequiredServices]
public class TestPluginsService : CoreService, IPluginsService, IConfig, ITracking
{
    public event Action? Initialized;

    public event Action? NewConfigDownloaded;

    public static Dictionary<string, string> RemoteValues { get; } = [];

    public static List<string> TrackedEvents { get; } = [];

    public IConfig Config => this;

    public ITracking Tracking => this;

    public string GetParameter(string key, string defaultValue) => RemoteValues.GetValueOrDefault(key, defaultValue);

    public void LogEvent(string name) => TrackedEvents.Add(name);

    /// <summary>New remote values arrived.</summary>
    public void Download(string key, string value)
    {
        RemoteValues[key] = value;
        NewConfigDownloaded?.Invoke();
    }

    protected override void Initialize() => Initialized?.Invoke();

    protected override void Deinitialize()
    {
    }
}
