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

        var copy = EngineObject.Instantiate(coin);
        Assert.NotSame(coin, copy);
        Assert.Equal(5, copy.GetComponent<Counter>()!.ValueAtAwake);
    }

    [Fact]
    public void PoolReusesFirstInFirstOutAndReRunsEnableOnSpawn()
    {
        var pool = new TemplatePool(_coin, prewarm: 2);
        Assert.Equal(2, pool.IdleCount);
        Assert.All(pool.Root.Children, c => Assert.Equal(0, c.GetComponent<Counter>()!.Enables));

        var first = pool.Spawn();
        var second = pool.Spawn();
        Assert.True(first.ActiveInHierarchy);
        Assert.Null(first.Transform.Parent);
        Assert.True(pool.Despawn(second));
        Assert.True(pool.Despawn(first));
        Assert.False(first.ActiveSelf);
        Assert.Same(pool.Root, first.Transform.Parent);

        Assert.Same(second, pool.Spawn());
        Assert.Same(first, pool.Spawn());
        var counter = first.GetComponent<Counter>()!;
        Assert.Equal((1, 2, 1), (counter.Awakes, counter.Enables, counter.Disables));
    }

    [Fact]
    public void SecondDespawnIsIgnoredAndDestroyedInstancesAreNotReused()
    {
        var pool = new TemplatePool(_coin);
        var coin = pool.Spawn();
        Assert.True(pool.Despawn(coin));
        Assert.False(pool.Despawn(coin));
        Assert.Equal(1, pool.IdleCount);
        Assert.Equal(1, coin.GetComponent<Counter>()!.Disables);

        var again = pool.Spawn();
        Assert.Same(coin, again);
        Assert.False(pool.Despawn(new GameObject("stranger")));
        EngineObject.Destroy(again);
        _host.Step();
        Assert.False(pool.Despawn(again));
        Assert.NotSame(again, pool.Spawn());
    }

    private sealed class Counter : Behaviour
    {
        public int Value { get; set; }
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
