/*
 * Checks the order in which lifecycle hooks run while objects are created, activated, reparented
 * and destroyed, with a headless host that moves frames on by hand. Recorder components write
 * entries such as "b:Awake" into one journal, and most tests compare that journal with an exact
 * list. The journal is reached through the static HookRecorder.CurrentJournal, so the constructor
 * must set it before a recorder is created, and Dispose resets it before closing the host. The
 * private behaviours at the end cover what a recorder can't do: throw, change other objects in
 * mid-frame, or listen for application events.
 */
using Engine.Logging;
using TestSupport;

namespace Engine.Tests.Objects;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public LifecycleTests() => HookRecorder.CurrentJournal = _journal;

    public void Dispose()
    {
        HookRecorder.CurrentJournal = null;
        _host.Dispose();
    }

    /// <summary>
    /// The parent is set before the component is added, so outside a scene load the creation hooks
    /// already see the object in its place in the hierarchy.
    /// </summary>
    private HookRecorder Make(string name, GameObject? parent = null)
    {
        var gameObject = new GameObject(name);
        if (parent is not null) gameObject.Transform.SetParent(parent.Transform);
        return gameObject.AddComponent<HookRecorder>();
    }

    [Fact]
    public void SceneRunsEveryCreationHookInAuthoredOrderBeforeAnyStart()
    {
        var recorders = new List<HookRecorder>();
        _host.Register("Island", _ =>
        {
            foreach (var name in new[] { "b", "a", "c" })
            {
                var recorder = Make(name);
                // This is set after Make has returned. Awake can see the 7 only because a scene
                // load holds the creation hooks back until the callback has finished.
                recorder.Configured = 7;
                recorders.Add(recorder);
            }
            // The child of "b" is made last, and its hooks are expected after those of "c": the
            // order is that of creation, not a walk down the hierarchy.
            Make("child", recorders[0].GameObject);
        });

        _host.Load("Island");
        Assert.Equal(["b:Awake", "b:OnEnable", "a:Awake", "a:OnEnable", "c:Awake", "c:OnEnable", "child:Awake", "child:OnEnable"], _journal);
        Assert.All(recorders, r => Assert.Equal(7, r.AwakeSawConfigured));

        _journal.Clear();
        _host.Step();
        // Start runs for the whole set before the first Update, so an Update may rely on the Start
        // of objects created later in the same scene.
        Assert.Equal(["b:Start", "a:Start", "c:Start", "child:Start", "b:Update", "a:Update", "c:Update", "child:Update"], _journal);
    }

    [Fact]
    public void ComponentAddedAtRunTimeAwakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        // With no scene loading, AddComponent runs Awake and OnEnable before it returns, so both
        // are in the journal before a frame has run.
        var recorder = Make("late");
        Assert.Equal(["late:Awake", "late:OnEnable"], _journal);
        _host.Step(2);
        Assert.Equal(["late:Awake", "late:OnEnable", "late:Start", "late:Update", "late:Update"], _journal);
        Assert.Same(recorder, recorder.GameObject.GetComponent<HookRecorder>());
    }

    [Fact]
    public void InactiveObjectAwakesOnFirstActivationAndTogglesEnableHooks()
    {
        var gameObject = new GameObject("sleeper");
        // Deactivating before the component is added keeps even Awake from running, so the step
        // below leaves the journal empty.
        gameObject.SetActive(false);
        var recorder = gameObject.AddComponent<HookRecorder>();
        _host.Step();
        Assert.Empty(_journal);

        // Activation gives Awake and OnEnable, and the step gives Start and Update. Disabling the
        // component adds OnDisable, and the next step adds nothing. Enabling it, then switching
        // the object off and on, gives OnEnable, OnDisable, OnEnable. No step follows, so there is
        // no second Update.
        gameObject.SetActive(true);
        _host.Step();
        recorder.Enabled = false;
        _host.Step();
        recorder.Enabled = true;
        gameObject.SetActive(false);
        gameObject.SetActive(true);

        Assert.Equal(
            ["sleeper:Awake", "sleeper:OnEnable", "sleeper:Start", "sleeper:Update", "sleeper:OnDisable",
             "sleeper:OnEnable", "sleeper:OnDisable", "sleeper:OnEnable"],
            _journal);
    }

    [Fact]
    public void ParentingUnderAnInactiveObjectDisablesTheSubtree()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The child starts as an active root, so its creation hooks run at once. Moving it under
        // the inactive parent then adds OnDisable, though its own active flag was not touched.
        var child = Make("child");
        child.Transform.SetParent(parent.Transform);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.Equal(["child:Awake", "child:OnEnable", "child:OnDisable"], _journal);
        Assert.Same(parent.Scene, child.GameObject.Scene);
        Assert.DoesNotContain(child.GameObject, parent.Scene!.GetRootGameObjects());
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndThenReadsAsAbsent()
    {
        var parent = Make("parent");
        var child = Make("child", parent.GameObject);
        _host.Step();
        _journal.Clear();

        // Destroy marks the object and leaves it alive and findable until the next step ends. That
        // step still runs both Updates, then OnDisable for the whole subtree, then OnDestroy,
        // parent before child in each pass.
        EngineObject.Destroy(parent.GameObject);
        Assert.True(EngineObject.IsAlive(parent.GameObject));
        Assert.Equal(2, EngineObject.FindObjectsOfType<HookRecorder>().Length);
        _host.Step();

        Assert.Equal(["parent:Update", "child:Update", "parent:OnDisable", "child:OnDisable", "parent:OnDestroy", "child:OnDestroy"], _journal);
        Assert.False(EngineObject.IsAlive(parent.GameObject));
        Assert.True(child.IsDestroyed);
        // The C# reference to the child's object outlives the destruction, but asking it for a
        // component now gives null.
        Assert.Null(child.GameObject.GetComponent<HookRecorder>());
        Assert.Empty(EngineObject.FindObjectsOfType<HookRecorder>(includeInactive: true));
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Null(GameObject.Find("parent"));

        _journal.Clear();
        _host.Step();
        Assert.Empty(_journal);
    }

    [Fact]
    public void DestroyWithDelayWaitsForGameTime()
    {
        var recorder = Make("timed");
        EngineObject.Destroy(recorder.GameObject, 0.5f);
        // The two waits add up to 0.4 + 0.15 = 0.55 seconds, so the 0.5 second delay runs out
        // within the second one.
        _host.StepSeconds(0.4f);
        Assert.True(EngineObject.IsAlive(recorder));
        _host.StepSeconds(0.15f);
        Assert.False(EngineObject.IsAlive(recorder));
    }

    [Fact]
    public void RemovedComponentIsDestroyedAloneAtTheEndOfTheFrame()
    {
        var recorder = Make("holder");
        _host.Step();
        // Removal is deferred just as Destroy is: the component can still be fetched until the
        // step ends, and its object lives on afterwards.
        recorder.GameObject.RemoveComponent(recorder);
        Assert.Same(recorder, recorder.GameObject.GetComponent<HookRecorder>());
        _host.Step();
        Assert.Null(recorder.GameObject.GetComponent<HookRecorder>());
        Assert.True(EngineObject.IsAlive(recorder.GameObject));
        Assert.EndsWith("holder:OnDisable,holder:OnDestroy", string.Join(",", _journal));
    }

    [Fact]
    public void ThrowingHookIsLoggedWithItsObjectsNameAndTheFrameGoesOn()
    {
        // The thrower is created first, so its Update comes before the healthy one. Two healthy
        // Updates in two steps show that the exception cuts neither frame short.
        new GameObject("Faulty Crate").AddComponent<Thrower>();
        var healthy = Make("healthy");
        _host.Step(2);

        Assert.True(_host.Logs.Contains(LogType.Exception, "'Faulty Crate'"));
        Assert.True(_host.Logs.Contains(LogType.Exception, "Thrower.Update"));
        Assert.Equal(2, _journal.Count(e => e == "healthy:Update"));
        Assert.True(EngineObject.IsAlive(healthy));
    }

    [Fact]
    public void HooksMayDisableAddAndDestroyOthersWhileTheFrameWalksTheList()
    {
        // The meddler must be created first, so that its Update runs before those of the objects
        // it changes.
        var first = new GameObject("first").AddComponent<Meddler>();
        var victim = Make("victim");
        var doomed = Make("doomed");
        _host.Step();
        _journal.Clear();

        // Disabling takes effect at once, so "victim" gets no Update in this frame. Destroying is
        // deferred, so "doomed" still updates before its closing hooks. "newcomer" awakes inside
        // the callback, but its Start and first Update wait for the next step.
        first.OnUpdate = () =>
        {
            victim.Enabled = false;
            EngineObject.Destroy(doomed.GameObject);
            Make("newcomer");
        };
        _host.Step();
        // Without this, the second step would run the callback again and create another newcomer.
        first.OnUpdate = null;
        _host.Step();

        Assert.Equal(
            ["victim:OnDisable", "newcomer:Awake", "newcomer:OnEnable", "doomed:Update",
             "doomed:OnDisable", "doomed:OnDestroy", "newcomer:Start", "newcomer:Update"],
            _journal);
    }

    [Fact]
    public void FindObjectsOfTypeFollowsSceneThenHierarchyOrder()
    {
        var first = Make("first");
        var nested = Make("nested", first.GameObject);
        var hidden = Make("hidden");
        hidden.GameObject.SetActive(false);
        var last = Make("last");
        // The variable has the interface type, and the lookup below finds the component by that
        // interface rather than by its class.
        DetachedInterface probe = last.GameObject.AddComponent<InterfaceHolder>();

        Assert.Equal([first, nested, last], EngineObject.FindObjectsOfType<HookRecorder>());
        Assert.Equal([first, nested, hidden, last], EngineObject.FindObjectsOfType<HookRecorder>(includeInactive: true));
        Assert.Same(probe, EngineObject.FindObjectOfType<DetachedInterface>());
        Assert.Same(first.GameObject, EngineObject.FindObjectOfType<GameObject>());
    }

    [Fact]
    public void ApplicationEventsReachActiveBehaviours()
    {
        var listener = new GameObject("listener").AddComponent<AppListener>();
        var asleep = new GameObject("asleep").AddComponent<AppListener>();
        // The object stays active and just the component is disabled, which is enough to keep the
        // events from it.
        asleep.Enabled = false;

        EngineLoop.SetApplicationPaused(true);
        EngineLoop.SetApplicationFocused(false);
        EngineLoop.Shutdown();
        // The second call must add nothing: the expected list holds a single "quit".
        EngineLoop.Shutdown();

        Assert.Equal(["pause:True", "focus:False", "quit"], listener.Events);
        Assert.Empty(asleep.Events);
    }

    private interface DetachedInterface;

    private sealed class InterfaceHolder : Behaviour, DetachedInterface;

    private sealed class Meddler : Behaviour
    {
        public Action? OnUpdate { get; set; }
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class AppListener : Behaviour
    {
        public List<string> Events { get; } = new();
        protected internal override void OnApplicationPause(bool paused) => Events.Add($"pause:{paused}");
        protected internal override void OnApplicationFocus(bool focused) => Events.Add($"focus:{focused}");
        protected internal override void OnApplicationQuit() => Events.Add("quit");
    }
}
