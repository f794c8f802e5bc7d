/*
 * Tests what Instantiate copies, what it redirects and what it shares. References into the copied
 * tree must point at the copy's counterparts, while references to objects outside stay as they
 * are. Each test builds an original, copies it and then changes one side to show that the other is
 * unaffected. The last test covers the attach and detach hooks of plain components instead.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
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
        // Not a child of the turret, so the copy must refer to this same object and not to a
        // duplicate.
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
        // The count is copied along with the other fields and then raised by the copy's own Awake:
        // 1 on the original becomes 2 on the copy.
        Assert.Equal(aim.Awakes + 1, copiedAim.Awakes);
    }

    [Fact]
    public void CopiedButtonHasItsOwnEventsAndItsTreeBoundListenersCallTheCopy()
    {
        var original = new GameObject("panel");
        var button = original.AddComponent<Button>();
        var counter = original.AddComponent<ClickCounter>();
        // The listener's target is a component in the tree being copied, so the copied button has
        // to call the copied counter.
        button.OnClick.AddListener(counter.Count);

        var copy = EngineObject.Instantiate(original);
        var copiedButton = copy.GetComponent<Button>()!;
        var copiedCounter = copy.GetComponent<ClickCounter>()!;
        var copyOnly = 0;
        // Added after copying, and only to the copy. A click on the original must leave copyOnly
        // at 0, which shows that the listener lists are separate.
        copiedButton.OnClick.AddListener(() => copyOnly++);
        _host.Step();

        button.Click();
        Assert.Equal((1, 0, 0), (counter.Clicks, copiedCounter.Clicks, copyOnly));
        copiedButton.Click();
        Assert.Equal((1, 1, 1), (counter.Clicks, copiedCounter.Clicks, copyOnly));
        Assert.NotSame(button.OnPointerDown, copiedButton.OnPointerDown);
    }

    [Fact]
    public void CopiedEmitterKeepsItsOwnParticlesAndBursts()
    {
        var original = new GameObject("sparks").AddComponent<ParticleEmitter>();
        // With no emission rate and no automatic start, the explicit Emit calls decide the
        // particle count.
        original.RateOverTime = 0;
        original.PlayOnAwake = false;
        original.Bursts.Add(new ParticleBurst(0.5f, 3));
        original.Emit(4);

        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<ParticleEmitter>()!;
        var first = copy.Particles[0];
        // Clearing and refilling the original would overwrite the copy's particles if both used
        // the same storage, so the count of 4 and the first particle are checked afterwards.
        original.Clear();
        original.Emit(1);
        copy.Bursts.Add(new ParticleBurst(1f, 2));

        Assert.Equal(4, copy.ParticleCount);
        Assert.Equal(first, copy.Particles[0]);
        Assert.Single(original.Bursts);
        Assert.Equal(2, copy.Bursts.Count);
    }

    [Fact]
    public void CopiedRendererIsDrawnAndKeepsAMaterialItOwnedToItself()
    {
        var original = new GameObject("crate").AddComponent<MeshRenderer>();
        // Setting the colour through Material gives the original a material of its own, which the
        // copy must not share: painting the copy blue has to leave this red.
        original.Material.Color = Color.Red;

        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!;
        copy.Material.Color = Color.Blue;

        Assert.Contains(copy, MeshRenderer.Active);
        // The active list is static, so the count of 2 also relies on no renderer being left over
        // from elsewhere.
        Assert.Equal(2, MeshRenderer.Active.Count);
        Assert.Equal(Color.Red, original.SharedMaterial.Color);
    }

    [Fact]
    public void CopyingValuesThatReferToThemselvesEndsWithCopiesThatReferToTheCopies()
    {
        var original = new GameObject("knot");
        var holder = original.AddComponent<LoopHolder>();
        // The list contains itself, its owner and, through the dictionary, a second route back to
        // it. Copying has to remember what it has already copied; otherwise it would recurse
        // without end or produce two lists where there was one.
        holder.Loop.Add(holder.Loop);
        holder.Loop.Add(holder);
        holder.Names["self"] = holder.Loop;

        var copy = EngineObject.Instantiate(original).GetComponent<LoopHolder>()!;

        Assert.NotSame(holder.Loop, copy.Loop);
        Assert.Same(copy.Loop, copy.Loop[0]);
        Assert.Same(copy, copy.Loop[1]);
        Assert.Same(copy.Loop, copy.Names["self"]);
        Assert.NotSame(holder.Names, copy.Names);
    }

    [Fact]
    public void PlainComponentsAreToldWhenTheyJoinAndLeaveTheirObject()
    {
        var holder = new GameObject("holder");
        var marker = holder.AddComponent<Marker>();
        Assert.Equal(["attached:holder"], marker.Events);
        EngineObject.Destroy(holder);
        // The detach event is checked after a frame has run, since Destroy only requests the
        // removal.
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

    private sealed class ClickCounter : Behaviour
    {
        public int Clicks { get; private set; }

        public void Count() => Clicks++;
    }

    /// <summary>
    /// Both properties lack setters, so the copy's contents have to arrive by some way other than
    /// ordinary assignment.
    /// </summary>
    private sealed class LoopHolder : Component
    {
        public List<object> Loop { get; } = new();
        public Dictionary<string, object> Names { get; } = new(StringComparer.Ordinal);
    }

    private sealed class Marker : Component
    {
        public List<string> Events { get; } = new();
        /// <summary>
        /// Reads Name inside the hook, so the component must already belong to its object when this
        /// is called.
        /// </summary>
        protected internal override void OnAttached() => Events.Add($"attached:{Name}");
        protected internal override void OnDetached() => Events.Add("detached");
    }
}
