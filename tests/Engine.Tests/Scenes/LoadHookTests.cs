/*
 * Checks that load hooks run around the first scene load and not around later ones, whether found
 * by attribute or registered by hand. Hooks, scene events and a probe behaviour all append to one
 * static list, which is compared with the expected order.
 */
using TestSupport;

namespace Engine.Tests.Scenes;

public sealed class LoadHookTests : IDisposable
{
    /// <summary>
    /// Static because the marked hooks are static methods; the constructor clears it so that
    /// entries from an earlier test do not count.
    /// </summary>
    private static readonly List<string> Order = new();
    private readonly HeadlessHost _host = new();

    public LoadHookTests() => Order.Clear();

    public void Dispose() => _host.Dispose();

    [LoadHook(LoadHookTime.BeforeFirstSceneLoad)]
    private static void MarkedBefore() => Order.Add("marked-before");

    [LoadHook]
    private static void MarkedAfter() => Order.Add("marked-after");

    [Fact]
    public void HooksRunAroundTheFirstSceneLoadOnly()
    {
        _host.Register("First", _ => new GameObject("probe").AddComponent<Probe>());
        LoadHooks.Discover(typeof(LoadHookTests).Assembly);
        // The second discovery must add nothing: each marked hook appears once in the expected
        // list.
        LoadHooks.Discover(typeof(LoadHookTests).Assembly);
        // Registered in reverse of their load times, so the time given must decide when they run.
        LoadHooks.Register(LoadHookTime.AfterFirstSceneLoad, () => Order.Add("after"));
        LoadHooks.Register(LoadHookTime.BeforeFirstSceneLoad, () => Order.Add("before"));
        SceneManager.SceneLoaded += (_, _) => Order.Add("SceneLoaded");

        SceneManager.LoadScene("First");
        _host.Step();
        SceneManager.LoadScene("First");
        _host.Step();
        // The first load is over, so this hook runs at once: "late" is logged with no further
        // step.
        LoadHooks.Register(LoadHookTime.BeforeFirstSceneLoad, () => Order.Add("late"));

        Assert.Equal(
            ["marked-before", "before", "Awake", "SceneLoaded", "marked-after", "after", "Start",
             "Awake", "SceneLoaded", "Start", "late"],
            Order);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HooksLookedUpOnAWorkerFirstRegisterAsTheMainThreadAloneWouldFindThem(bool preparedOnAWorker)
    {
        _host.Register("First", _ => new GameObject("probe").AddComponent<Probe>());
        // Both rows expect the same order, so preparing beforehand may not add, drop or reorder a
        // hook.
        if (preparedOnAWorker)
            _ = LoadHooks.PrepareDiscoveryFrom(typeof(LoadHookTests).Assembly);

        LoadHooks.DiscoverFrom(typeof(LoadHookTests).Assembly);
        LoadHooks.DiscoverFrom(typeof(LoadHookTests).Assembly);
        SceneManager.LoadScene("First");
        _host.Step();

        Assert.Equal(["marked-before", "Awake", "marked-after", "Start"], Order);
    }

    private sealed class Probe : Behaviour
    {
        protected internal override void Awake() => Order.Add("Awake");
        protected internal override void Start() => Order.Add("Start");
    }
}
