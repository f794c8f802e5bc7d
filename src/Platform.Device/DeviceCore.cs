using System.Text.Json.Nodes;

namespace Platform.Device;

/// <summary>
/// What every part of the simulated phone stands on: its data directory, profile, install identifiers, clock,
/// chance, platform thread, timers, notices and the record of links it was asked to open. The outside SDKs'
/// stand-ins get only this; the phone itself adds its platform classes on top.
/// </summary>
public abstract class DeviceCore
{
    private DeviceNotices? _notices;

    protected DeviceCore(string dataDirectory)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        Directory.CreateDirectory(DataDirectory);
        Profile = JsonDataFile.Load(PathOf(DeviceFiles.Profile), () => new DeviceProfile(), DeviceFileTypes.Files.DeviceProfile, writeWhenMissing: true);
        Ids = InstallIds.LoadOrCreate(PathOf(DeviceFiles.Install), Chance, Clock);
        Timers = new DeviceTimers(Clock, Worker);
        OpenedLinks = Recorder(DeviceFiles.OpenedLinks);
    }

    public string DataDirectory { get; }

    public DeviceProfile Profile { get; }

    public InstallIds Ids { get; }

    public DeviceClock Clock { get; } = new();

    public DeviceChance Chance { get; } = new();

    public PlatformWorker Worker { get; } = new();

    /// <summary>Store pages and links the device was asked to open.</summary>
    public JsonLinesRecorder OpenedLinks { get; }

    /// <summary>The notice overlay, made on first use; main thread.</summary>
    public DeviceNotices Notices => Engine.EngineObject.IsAlive(_notices) ? _notices! : _notices = DeviceNotices.Create();

    internal DeviceTimers Timers { get; }

    internal string PathOf(string fileName) => Path.Combine(DataDirectory, fileName);

    internal JsonLinesRecorder Recorder(string fileName) => new(PathOf(fileName), () => Clock.UtcNow);

    /// <summary>Shows a notice and records the link, never opening anything.</summary>
    internal void WouldOpen(string kind, string target, JsonObject? details = null)
    {
        var record = details ?? [];
        record.Insert(0, "target", target);
        OpenedLinks.AppendCall(kind, record);
        Timers.OnMain(0, () => Notices.Show($"Would open {kind}: {target}"));
    }

    /// <summary>Takes the notice overlay away with the device.</summary>
    protected void DestroyNotices()
    {
        if (Engine.EngineObject.IsAlive(_notices)) Engine.EngineObject.Destroy(_notices!.GameObject);
    }
}
