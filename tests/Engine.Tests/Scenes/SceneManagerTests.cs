/*
 * Checks registering, loading, activating and unloading scenes through the static scene manager.
 * The constructor registers two scenes and records each load and unload event as text, so a test
 * can compare both the resulting objects and the order of events. Requests are made first and take
 * effect as the host steps frames. Failed requests are read from the operation and from the host's
 * log.
 */
using Engine.Logging;
using TestSupport;

namespace Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public SceneManagerTests()
    {
        // Registration order gives the build index: "Service" gets 0 and "Gameplay" gets 1, and
        // the tests below rely on both.
        _host.Register("Service", _ => new GameObject("service-root"));
        _host.Register("Gameplay", _ =>
        {
            new GameObject("ground");
            new GameObject("water");
        });
        SceneManager.SceneLoaded += (scene, mode) => _events.Add($"loaded:{scene.Name}:{mode}");
        SceneManager.SceneUnloaded += scene => _events.Add($"unloaded:{scene.Name}");
    }

    public void Dispose() => _host.Dispose();

    private static string[] RootNames(Scene scene) => scene.GetRootGameObjects().Select(g => g.Name).ToArray();

    /// <summary>
    /// The first row clashes by name at a free index, the second by index under a free name.
    /// </summary>
    [Theory]
    [InlineData("Service", 7, "Service")]
    [InlineData("Beach", 1, "Gameplay")]
    public void ASceneUnderATakenNameOrIndexIsRefusedAndTheRegisteredOneStays(string name, int buildIndex, string holder)
    {
        var refused = Assert.Throws<InvalidOperationException>(() => SceneManager.Register(name, buildIndex, _ => new GameObject("intruder")));

        Assert.Contains($"'{name}'", refused.Message);
        Assert.Contains($"'{holder}'", refused.Message);
        // Index 7 was refused, so that row looks at 0, where "Service" was registered; the other
        // row looks at the contested index 1.
        Assert.Equal(holder, SceneManager.GetDefinition(buildIndex == 7 ? 0 : buildIndex)!.Name);
        // True for "Service", which was there before, and false for "Beach", which must leave no
        // trace by name.
        Assert.Equal(name == holder, SceneManager.IsRegistered(name));
        // Loading runs the builder, so these roots show that the intruder's builder did not
        // replace it.
        Assert.Equal(["ground", "water"], RootNames(_host.Load("Gameplay")));
    }

    [Fact]
    public void ImmediateLoadIsPresentNextFrameAndSingleReplacesTheOldScenes()
    {
        SceneManager.LoadScene("Service");
        // The load is only queued at this point; the scene appears in the next frame.
        Assert.Null(SceneManager.GetSceneByName("Service"));
        _host.Step();
        var service = SceneManager.GetActiveScene();
        Assert.Equal("Service", service.Name);
        Assert.Equal(["service-root"], RootNames(service));
        var survivor = new GameObject("survivor");
        // Moves the object to the persistent scene, so it outlives the single load that unloads
        // "Service".
        EngineObject.DontDestroyOnLoad(survivor);

        SceneManager.LoadScene(1);
        _host.Step();

        var gameplay = SceneManager.GetActiveScene();
        Assert.Equal(("Gameplay", 1), (gameplay.Name, gameplay.BuildIndex));
        Assert.Equal(["ground", "water"], RootNames(gameplay));
        Assert.False(service.IsLoaded);
        // The persistent scene still holds the survivor but is not counted.
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.True(EngineObject.IsAlive(survivor));
        Assert.Equal(SceneManager.PersistentSceneName, survivor.Scene!.Name);
        Assert.Null(GameObject.Find("service-root"));
        // The old scene's unload is reported before the new scene's load.
        Assert.Equal(["loaded:Service:Single", "unloaded:Service", "loaded:Gameplay:Single"], _events);
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndUnloadRemovesOnlyItsObjects()
    {
        _host.Load("Gameplay");
        var additive = _host.Load("Service", LoadSceneMode.Additive);

        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal(["ground", "water", "service-root"], EngineObject.FindObjectsOfType<GameObject>().Select(g => g.Name));
        Assert.True(SceneManager.SetActiveScene(additive));
        // New objects join the active scene, so this one has to vanish with the additive scene
        // below.
        Assert.Same(additive, new GameObject("made-now").Scene);

        // The scene being unloaded is the active one, so "Gameplay" has to become active in its
        // place.
        var unload = SceneManager.UnloadSceneAsync(additive);
        _host.Step();
        Assert.True(unload.IsDone);
        Assert.False(additive.IsLoaded);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        Assert.Null(GameObject.Find("made-now"));
        Assert.NotNull(GameObject.Find("water"));
        // The request for the last scene is accepted without failing here; the refusal is logged
        // by the time the next step ends, and the scene stays loaded.
        Assert.True(SceneManager.UnloadSceneAsync("Gameplay") is { } last && !last.Failed);
        _host.Step();
        Assert.True(_host.Logs.Contains(LogType.Error, "only loaded scene"));
        Assert.True(SceneManager.GetActiveScene().IsLoaded);
    }

    [Fact]
    public void AsyncLoadReportsProgressOverSeveralFramesThenCompletes()
    {
        var operation = SceneManager.LoadSceneAsync("Gameplay", LoadSceneMode.Additive);
        var completed = 0;
        operation.Completed += _ => completed++;
        var progress = new List<float>();
        // The cap of ten frames turns an operation that does not finish into a failed comparison
        // instead of an endless loop.
        while (!operation.IsDone && progress.Count < 10)
        {
            _host.Step();
            progress.Add(operation.Progress);
        }

        // Progress grows by 0.3 a frame up to 0.9, and the fourth frame activates the scene.
        // Rounding hides the error of adding floats.
        Assert.Equal([0.3f, 0.6f, 0.9f, 1f], progress.Select(p => MathF.Round(p, 2)));
        Assert.Equal(1, completed);
        Assert.Same(SceneManager.GetSceneByName("Gameplay"), operation.Scene);
        // A handler added after completion is called at once, which raises the count to 2 without
        // a step.
        operation.Completed += _ => completed++;
        Assert.Equal(2, completed);
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        var operation = SceneManager.LoadSceneAsync("Service");
        operation.AllowSceneActivation = false;
        // Six frames are more than the four a free load takes, so the operation is held back and
        // not merely slow.
        _host.Step(6);
        Assert.Equal(0.9f, operation.Progress, 3);
        Assert.Null(SceneManager.GetSceneByName("Service"));
        operation.AllowSceneActivation = true;
        _host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal("Service", SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// A null name selects the overloads that take an index; the -1 beside "Nowhere" is not used.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 42)]
    public void UnknownSceneIsLoggedAndChangesNothing(string? name, int index)
    {
        _host.Load("Gameplay");
        // Drops the event of the load above, so the list shows only what the unknown scene causes.
        _events.Clear();
        SceneLoadOperation operation;
        if (name is null)
        {
            SceneManager.LoadScene(index);
            operation = SceneManager.LoadSceneAsync(index);
        }
        else
        {
            SceneManager.LoadScene(name);
            operation = SceneManager.LoadSceneAsync(name);
        }
        var completed = false;
        // A failed operation is done but does not raise Completed.
        operation.Completed += _ => completed = true;
        _host.Step(5);

        Assert.True(operation.IsDone);
        Assert.True(operation.Failed);
        Assert.False(completed);
        // One error comes from the immediate load and one from the asynchronous load.
        Assert.Equal(2, _host.Logs.Count(LogType.Error));
        Assert.Empty(_events);
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        Assert.Equal(["ground", "water"], RootNames(SceneManager.GetActiveScene()));
    }

    [Fact]
    public void SceneLoadedRunsAfterCreationHooksAndBeforeStart()
    {
        var order = new List<string>();
        // The list is assigned after AddComponent returns, yet "Awake" is expected in it. Awake
        // therefore has to run after the scene's builder and not inside AddComponent.
        _host.Register("Probe", _ => new GameObject("probe").AddComponent<StartProbe>().Order = order);
        SceneManager.SceneLoaded += (scene, _) => order.Add("SceneLoaded");
        SceneManager.LoadScene("Probe");
        _host.Step();
        Assert.Equal(["Awake", "SceneLoaded", "Start"], order);
    }

    private sealed class StartProbe : Behaviour
    {
        public List<string> Order { get; set; } = new();
        protected internal override void Awake() => Order.Add("Awake");
        protected internal override void Start() => Order.Add("Start");
    }
}
