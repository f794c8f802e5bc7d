using System.Numerics;
using TestSupport;

namespace Engine.Tests.Objects;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CopyOfAHandBuiltTreePointsItsReferencesAtTheCopy()
    {
        var original = new GameObject("turret") { Tag = "Enemy", Layer = 3 };
        var barrel = new GameObject("barrel");
        barrel.Transform.SetParent(original.Transform);
        barrel.Transform.LocalPosition = new Vector3(0, 1, 0);
        var aim = original.AddComponent<Aim>();
        aim.Barrel = barrel.Transform;
        aim.Outside = new GameObject("outside");
        aim.Range = 12;

        var copy = EngineObject.Instantiate(original);
        var copiedAim = copy.GetComponent<Aim>()!;

        Assert.NotSame(aim, copiedAim);
        Assert.Equal(("turret", "Enemy", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(12, copiedAim.Range);
        Assert.Same(copy.Transform.GetChild(0), copiedAim.Barrel);
        Assert.Equal(new Vector3(0, 1, 0), copiedAim.Barrel!.LocalPosition);
        Assert.Same(aim.Outside, copiedAim.Outside);
        Assert.Equal(aim.Awakes + 1, copiedAim.Awakes);
    }

    [Fact]
    public void PlainComponentsAreToldWhenTheyJoinAndLeaveTheirObject()
    {
        var holder = new GameObject("holder");
        var marker = holder.AddComponent<Marker>();
        Assert.Equal(["attached:holder"], marker.Events);
        EngineObject.Destroy(holder);
        _host.Step();
        Assert.Equal(["attached:holder", "detached"], marker.Events);
        Assert.True(marker.IsDestroyed);
    }

    private sealed class Aim : Behaviour
    {
        public Transform? Barrel;
        public GameObject? Outside;
        public int Range;
        public int Awakes;

        protected internal override void Awake() => Awakes++;
    }

    private sealed class Marker : Component
    {
        public List<string> Events { get; } = new();
        protected internal override void OnAttached() => Events.Add($"attached:{Name}");
        protected internal override void OnDetached() => Events.Add("detached");
    }
}
