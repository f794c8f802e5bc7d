/*
 * Checks building objects from templates and recycling them through a pool. A template either runs
 * a builder callback, as the coin does, or copies an object already placed in the scene. Spawn
 * hands out an idle instance or builds one, and Despawn disables it and parks it under the pool's
 * root. The Counter and HealthBar behaviours count their own hooks, which shows whether an
 * instance was awakened once and enabled again on each reuse.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests.Objects;

public sealed class TemplatePoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Template _coin;

    public TemplatePoolTests()
    {
        _coin = new Template("Coin", root =>
        {
            root.Tag = "Coin";
            // Value is set after AddComponent returns, so Awake sees the 5 only if the hooks wait
            // for the whole builder to finish.
            root.AddComponent<Counter>().Value = 5;
            new GameObject("sparkle").Transform.SetParent(root.Transform);
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TemplateBuildsTheTreeBeforeItsCreationHooks()
    {
        var coin = _coin.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
        var counter = coin.GetComponent<Counter>()!;
        Assert.Equal(5, counter.ValueAtAwake);
        Assert.Equal("Coin", coin.Name);
        Assert.Equal("sparkle", coin.Transform.GetChild(0).Name);
        Assert.Equal(new Vector3(1, 2, 3), coin.Transform.Position);

        // Copying a live instance must also have its values in place before Awake runs on the
        // copy.
        var copy = EngineObject.Instantiate(coin);
        Assert.NotSame(coin, copy);
        Assert.Equal(5, copy.GetComponent<Counter>()!.ValueAtAwake);
    }

    [Fact]
    public void PoolReusesFirstInFirstOutAndReRunsEnableOnSpawn()
    {
        var pool = new TemplatePool(_coin, prewarm: 2);
        Assert.Equal(2, pool.IdleCount);
        // Prewarmed instances wait under the pool's root without having been enabled, so the first
        // OnEnable belongs to the first spawn.
        Assert.All(pool.Root.Children, c => Assert.Equal(0, c.GetComponent<Counter>()!.Enables));

        var first = pool.Spawn();
        var second = pool.Spawn();
        Assert.True(first.ActiveInHierarchy);
        Assert.Null(first.Transform.Parent);
        // "second" goes back before "first", so the spawns below must return it first: the idle
        // instances form a queue, not a stack.
        Assert.True(pool.Despawn(second));
        Assert.True(pool.Despawn(first));
        Assert.False(first.ActiveSelf);
        Assert.Same(pool.Root, first.Transform.Parent);

        Assert.Same(second, pool.Spawn());
        Assert.Same(first, pool.Spawn());
        var counter = first.GetComponent<Counter>()!;
        // Two spawns and one despawn give one Awake, two OnEnable and one OnDisable. Reuse never
        // runs Awake again.
        Assert.Equal((1, 2, 1), (counter.Awakes, counter.Enables, counter.Disables));
    }

    [Fact]
    public void SecondDespawnIsIgnoredAndDestroyedInstancesAreNotReused()
    {
        var pool = new TemplatePool(_coin);
        var coin = pool.Spawn();
        Assert.True(pool.Despawn(coin));
        // A repeated despawn returns false, leaves one idle entry and runs no second OnDisable. A
        // double entry would let two callers be given the same coin.
        Assert.False(pool.Despawn(coin));
        Assert.Equal(1, pool.IdleCount);
        Assert.Equal(1, coin.GetComponent<Counter>()!.Disables);

        var again = pool.Spawn();
        Assert.Same(coin, again);
        Assert.False(pool.Despawn(new GameObject("stranger")));
        EngineObject.Destroy(again);
        // Destruction is deferred to the end of a frame, so the step is needed before the pool can
        // see the coin as gone.
        _host.Step();
        Assert.False(pool.Despawn(again));
        Assert.NotSame(again, pool.Spawn());
    }

    [Fact]
    public void A_placed_object_serves_as_a_pool_source_and_each_copy_owns_its_parts_list_and_event()
    {
        var hud = new GameObject("Hud");
        // Placed hidden, as a menu's row or bar template is: its own hooks never run.
        var placed = new GameObject("HealthBar");
        placed.SetActive(false);
        placed.Transform.SetParent(hud.Transform);
        var bar = placed.AddComponent<HealthBar>();
        for (var i = 0; i < 3; i++)
        {
            var segment = new GameObject("Segment" + i);
            segment.Transform.SetParent(placed.Transform);
            bar.Segments.Add(segment.Transform);
        }
        // A reference to the source itself. In a copy it must point at that copy, just as the
        // segments must be the copy's own children.
        bar.Self = bar;
        var sourceHits = 0;
        bar.Changed += () => sourceHits++;
        var pool = new TemplatePool(placed, prewarm: 1);
        Assert.Equal(0, pool.Root.GetChild(0).GetComponent<HealthBar>()!.Awakes);

        // One instance is prewarmed, so the first spawn uses it and the second needs a new one.
        // The loop holds both to the same results.
        var first = pool.Spawn(hud.Transform).GetComponent<HealthBar>()!;
        var second = pool.Spawn(hud.Transform).GetComponent<HealthBar>()!;

        foreach (var copy in (HealthBar[])[first, second])
        {
            Assert.Equal((1, 1), (copy.Awakes, copy.Enables));
            Assert.NotSame(bar.Segments, copy.Segments);
            Assert.Equal(["Segment0", "Segment1", "Segment2"], copy.Segments.Select(t => t.Name));
            Assert.All(copy.Segments, t => Assert.Same(copy.Transform, t.Parent));
            Assert.Same(copy, copy.Self);
        }
        first.Segments.RemoveAt(0);
        var firstHits = 0;
        first.Changed += () => firstHits++;
        // The source's listener runs once for the source and once for the second copy, which gives
        // 2. The listener added to the first copy is not reached, which gives 0.
        bar.RaiseChanged();
        second.RaiseChanged();
        Assert.Equal((3, 3), (bar.Segments.Count, second.Segments.Count));
        // Each copy's event list starts with the source's listeners and then goes its own way.
        Assert.Equal((2, 0), (sourceHits, firstHits));
        Assert.False(placed.ActiveSelf);
        Assert.Same(hud.Transform, placed.Transform.Parent);
        Assert.Equal(0, bar.Awakes);

        Assert.True(pool.Despawn(first.GameObject));
        Assert.Same(first, pool.Spawn().GetComponent<HealthBar>());
        Assert.Equal((1, 2), (first.Awakes, first.Enables));
    }

    [Fact]
    public void A_pool_of_a_template_built_object_rebuilds_it_and_a_destroyed_source_is_reported()
    {
        var coin = _coin.Instantiate();
        // A pool made from an object that a template built goes back to that template, so its
        // spawns run the builder again.
        var pool = new TemplatePool(coin);
        Assert.Same(_coin, pool.Template);
        Assert.Equal(5, pool.Spawn().GetComponent<Counter>()!.ValueAtAwake);

        var placed = new GameObject("Row");
        var rows = new TemplatePool(placed);
        // With nothing prewarmed, the spawn needs the source, which is gone after the step. The
        // error has to name it.
        EngineObject.Destroy(placed);
        _host.Step();
        var error = Assert.Throws<InvalidOperationException>(() => rows.Spawn());
        Assert.Contains("\"Row\"", error.Message);
    }

    private sealed class HealthBar : Behaviour
    {
        public List<Transform> Segments { get; } = [];

        public HealthBar? Self { get; set; }

        public int Awakes { get; private set; }

        public int Enables { get; private set; }

        public event Action? Changed;

        public void RaiseChanged() => Changed?.Invoke();

        protected internal override void Awake() => Awakes++;

        protected internal override void OnEnable() => Enables++;
    }

    private sealed class Counter : Behaviour
    {
        public int Value { get; set; }
        /// <summary>
        /// Starts at -1 so that a component that never awoke differs from one that awoke with the
        /// default Value of 0.
        /// </summary>
        public int ValueAtAwake { get; private set; } = -1;
        public int Awakes { get; private set; }
        public int Enables { get; private set; }
        public int Disables { get; private set; }

        protected internal override void Awake()
        {
            Awakes++;
            ValueAtAwake = Value;
        }

        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }
}
