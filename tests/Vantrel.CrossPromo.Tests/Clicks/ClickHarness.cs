using Engine.Logging;
using Platform.Device;
using TestSupport;
using Vantrel.CrossPromo.Tests.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.Clicks;

/// <summary>
/// A headless engine with the simulated device (its store class and URL opener record what they would open),
/// the engine-loop host for the targets' resends, and a loopback tracker.
/// </summary>
internal sealed class ClickHarness : IDisposable
{
    private readonly SimulatedDevice device;

    public ClickHarness()
    {
        SourceHarness.EnterMainThread();
        Vantrel.Application.CacheRuntimeValues();
        device = SimulatedDevice.Install(Host.DataDirectory);
        ((ICoreServiceBase)Routines).Initialize();
        Android = new ClickTargetAndroid(() => Routines);
        Web = new ClickTargetWeb(() => Routines);
    }

    public HeadlessHost Host { get; } = new();

    public LoopbackHttpServer Tracker { get; } = new();

    public EngineHostService Routines { get; } = new();

    public ClickTargetAndroid Android { get; }

    public ClickTargetWeb Web { get; }

    /// <summary>What the device was asked to open, as "kind target", in order.</summary>
    public IReadOnlyList<string> Opened => [.. device.OpenedLinks.ReadAll().Select(record => $"{record["call"]} {record["target"]}")];

    /// <summary>The paths the tracker was asked for, in order.</summary>
    public IReadOnlyList<string> Hops => [.. Tracker.Requests.Select(request => request.Path)];

    public bool Logged(LogType type, string start) => Host.Logs.Entries.Any(e => e.Type == type && e.Message.StartsWith(start, StringComparison.Ordinal));

    public T Run<T>(Task<T> task)
    {
        Host.WaitForAnswer("the click to end", () => task.IsCompleted);
        return SourceHarness.Ended(task);
    }

    public void Dispose()
    {
        ((ICoreServiceBase)Routines).Deinitialize();
        Tracker.Dispose();
        device.Dispose();
        Host.Dispose();
    }
}
