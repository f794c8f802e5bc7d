using System.Text.Json.Nodes;
using Platform.Device;
using TestSupport;

namespace Platform.Tests.Support;

/// <summary>A headless engine with the simulated device installed in its data directory.</summary>
public sealed class DeviceHost : IDisposable
{
    /// <param name="prepare">Writes files into the data directory before the device starts on it.</param>
    public DeviceHost(Action<DeviceProfile>? profile = null, JsonObject? defaultRemoteConfig = null, Action<string>? prepare = null)
    {
        prepare?.Invoke(Engine.DataDirectory);
        if (profile is not null)
        {
            var edited = new DeviceProfile();
            profile(edited);
            JsonDataFile.Save(Path.Combine(Engine.DataDirectory, DeviceFiles.Profile), edited);
        }
        Device = SimulatedDevice.Install(Engine.DataDirectory, defaultRemoteConfig);
    }

    public HeadlessHost Engine { get; } = new();

    public SimulatedDevice Device { get; private set; }

    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    public string PathOf(string fileName) => Path.Combine(Engine.DataDirectory, fileName);

    /// <summary>Lets due work run: steps frames of the stepped clock, then waits for the platform thread.</summary>
    public void Settle(double seconds = 0)
    {
        Engine.StepSeconds((float)Math.Max(seconds, 1f / 60f));
        Assert.True(Device.FlushWorker());
    }

    /// <summary>A new run on the same data directory, as after the app was started again.</summary>
    public void Restart()
    {
        Device.Dispose();
        Device = SimulatedDevice.Install(Engine.DataDirectory);
    }

    public void Dispose()
    {
        Device.Dispose();
        Engine.Dispose();
    }
}
