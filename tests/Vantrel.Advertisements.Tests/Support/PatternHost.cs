/*
 * Sets up the surroundings in which the pattern code runs in a test: a headless engine, an open
 * key-value store and a service lookup answered from a dictionary. A test creates the host, names
 * the fakes to be found through With, runs the code and waits with Await. The lookup override and
 * the store are shared by the whole process, so Dispose must run before another host is made.
 */
using Engine.Storage;
using Engine.Threading;
using TestSupport;
using Vantrel.Advertisements.Selectors;
using Vantrel.BusinessLogic;
using Vantrel.CrossPromo;
using Vantrel.Firebase;
using Vantrel.Utility;

namespace Vantrel.Advertisements.Tests.Support;

/// <summary>
/// A headless engine with its key-value store and the SDK not started: the pattern code finds the settings node and
/// the stand-ins the test adds, and no other service.
/// </summary>
internal sealed class PatternHost : IDisposable
{
    private readonly Dictionary<Type, object> services = [];

    public PatternHost()
    {
        MainThread.RecordMainThread();
        ThreadUtility.SetMainThreadId();
        Prefs.Open(Engine.DataDirectory);
        services[typeof(PatternSelectorConfigNode)] = Node;
        // Reads the dictionary at each lookup, so services added later through With are found too;
        // an absent one gives null.
        ServiceLookup.Override = type => services.GetValueOrDefault(type);
    }

    public HeadlessHost Engine { get; } = new();

    public PatternSelectorConfigNode Node { get; } = new();

    public RemoteConfigFake RemoteConfig { get; } = new();

    public AnalyticsFake Analytics { get; } = new();

    public BusinessLogicFake BusinessLogic { get; } = new();

    public SelectorDataSourceFake Source { get; } = new();

    /// <summary>Adds the stand-ins that are to be found; the others stay absent.</summary>
    public PatternHost With(bool remoteConfig = false, bool analytics = false, bool businessLogic = false, bool source = false)
    {
        if (remoteConfig)
            services[typeof(IFirebaseRemoteConfigService)] = Stand.For<IFirebaseRemoteConfigService>(RemoteConfig);
        if (analytics)
            services[typeof(IFirebaseService)] = Stand.For<IFirebaseService>(Analytics);
        if (businessLogic)
            services[typeof(IBusinessLogicService)] = Stand.For<IBusinessLogicService>(BusinessLogic);
        if (source)
            services[typeof(ISelectorDataSource)] = Source;
        return this;
    }

    public int Warnings(string fragment) => Engine.Logs.Messages.Count(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Await(Task task, float gameSeconds = 30f, float deltaSeconds = 0.05f)
    {
        Engine.WaitUntil("the task to end", () => task.IsCompleted, gameSeconds, () => $"task {task.Status}; {Engine.LogTail()}", deltaSeconds: deltaSeconds);
        // The task has ended here, so this doesn't block; it rethrows the task's own exception,
        // not an AggregateException, and so fails the test.
        task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        ServiceLookup.Override = null;
        Prefs.Close();
        Engine.Dispose();
    }
}
