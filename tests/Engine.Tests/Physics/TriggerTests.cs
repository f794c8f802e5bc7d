/*
 * Checks the enter, stay and exit calls that trigger contacts raise during fixed steps. The
 * constructor puts a trigger zone at the origin and a solid walker out of reach at x 10, each with
 * a recorder on its object. A test then moves, disables or destroys one side, runs Steps, and
 * compares the recorded lines; the changes themselves send nothing until a step runs. The order
 * and number of the lines matter as much as their content.
 */
using System.Numerics;
using Engine.Physics;
using TestSupport;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly BoxCollider _zone;
    private readonly TriggerRecorder _zoneCalls;
    private readonly SphereCollider _walker;
    private readonly TriggerRecorder _walkerCalls;

    /// <summary>
    /// Field initializers run before this body, so the host exists when the two objects are made.
    /// </summary>
    public TriggerTests()
    {
        _zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        _zoneCalls = _zone.GameObject.AddComponent<TriggerRecorder>();
        _walker = Sphere("Walker", new Vector3(10, 0, 0), 0.5f);
        _walkerCalls = _walker.GameObject.AddComponent<TriggerRecorder>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Enter_then_one_stay_per_step_then_exit_reach_both_objects()
    {
        Steps(2);
        Assert.Empty(_zoneCalls.Calls);

        _walker.Transform.Position = new Vector3(0.5f, 0, 0);
        // The first step that finds the overlap sends Enter alone; Stay begins with the step after
        // it, so three more steps give three.
        Steps(1);
        Assert.Equal(["Enter:Walker"], _zoneCalls.Calls);
        Assert.Equal(["Enter:Zone"], _walkerCalls.Calls);

        Steps(3);
        Assert.Equal(3, _zoneCalls.Count("Stay"));
        Assert.Equal(3, _walkerCalls.Count("Stay"));

        _walker.Transform.Position = new Vector3(10, 0, 0);
        // Two steps apart must still give a single Exit.
        Steps(2);
        Assert.Equal(["Enter:Walker", "Stay:Walker", "Stay:Walker", "Stay:Walker", "Exit:Walker"], _zoneCalls.Calls);
        Assert.Equal("Exit:Zone", _walkerCalls.Calls[^1]);
    }

    [Fact]
    public void A_collider_whose_bounds_were_read_between_steps_is_still_found_where_it_moved()
    {
        Steps(1);
        _walker.Transform.Position = new Vector3(30, 0, 30);
        // Reading the bounds brings the collider's shape up to date before the next step does.
        Assert.Equal(30f, _walker.Bounds.Center.X);
        Steps(1);
        _walker.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.Equal(0.5f, _walker.Bounds.Center.X);
        // If reading the bounds used up the sign that the collider had moved, this step would look
        // for it at its old place and no Enter would come.
        Steps(1);

        Assert.Equal(["Enter:Walker"], _zoneCalls.Calls);
    }

    /// <summary>
    /// These words also pick the branch in the switch below, where destruction is the default; a
    /// new entry without its own case would destroy the object.
    /// </summary>
    public static TheoryData<string> Removals => new() { "collider disabled", "object inactive", "object destroyed" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_one_side_ends_the_contact_with_an_exit(string removal)
    {
        _walker.Transform.Position = Vector3.Zero;
        Steps(1);
        Assert.Equal(1, _zoneCalls.Count("Enter"));

        switch (removal)
        {
            case "collider disabled": _walker.Enabled = false; break;
            case "object inactive": _walker.GameObject.SetActive(false); break;
            default: EngineObject.Destroy(_walker.GameObject); break;
        }
        // Disabling or deactivating ends the contact in the first step, destruction in the second.
        // The extra step also shows that Exit is not repeated.
        Steps(2);

        Assert.Equal(1, _zoneCalls.Count("Exit"));
        Assert.Equal("Exit:Walker", _zoneCalls.Calls[^1]);
        // Destruction waits for the end of the frame, so that frame's fixed step still sees the contact.
        Assert.Equal(removal == "object destroyed" ? 1 : 0, _zoneCalls.Count("Stay"));
        // No pair may stay on record once one of its colliders is gone.
        Assert.Equal(0, PhysicsWorld.TriggerPairCount);
    }

    [Fact]
    public void Disabling_the_trigger_itself_sends_exit_to_the_other_side()
    {
        _walker.Transform.Position = Vector3.Zero;
        Steps(1);
        _zone.Enabled = false;
        Steps(1);
        Assert.Equal("Exit:Zone", _walkerCalls.Calls[^1]);

        // The two still overlap, so the next step starts a fresh contact with Enter rather than
        // resuming with Stay.
        _zone.Enabled = true;
        Steps(1);
        Assert.Equal("Enter:Zone", _walkerCalls.Calls[^1]);
    }

    [Fact]
    public void Two_solids_raise_nothing_and_two_triggers_pair_once()
    {
        // Turning the zone solid leaves no trigger in the pair, so a full overlap is silent.
        _zone.IsTrigger = false;
        _walker.Transform.Position = Vector3.Zero;
        Steps(2);
        Assert.Empty(_zoneCalls.Calls);

        _zone.IsTrigger = true;
        _walker.IsTrigger = true;
        Steps(2);
        // Two steps give one Enter and one Stay on each side; handling the pair once for each
        // trigger would double them.
        Assert.Equal(["Enter:Walker", "Stay:Walker"], _zoneCalls.Calls);
        Assert.Equal(["Enter:Zone", "Stay:Zone"], _walkerCalls.Calls);
    }

    [Fact]
    public void Colliders_of_one_object_do_not_trigger_each_other_and_a_body_hears_its_child_colliders()
    {
        // This sphere lies inside the zone's own box, but both belong to one object, so no contact
        // may be reported.
        var own = _zone.GameObject.AddComponent<SphereCollider>();
        own.Radius = 0.5f;
        Steps(1);
        Assert.Empty(_zoneCalls.Calls);

        var player = new GameObject("Player");
        player.AddComponent<Rigidbody>().UseGravity = false;
        var playerCalls = player.AddComponent<TriggerRecorder>();
        var child = new GameObject("PlayerCollider");
        child.Transform.SetParent(player.Transform);
        // The collider sits on the child while the recorder sits on the parent with the body, so
        // the call has to travel up to the body's object.
        child.AddComponent<SphereCollider>().Radius = 0.4f;
        player.Transform.Position = new Vector3(0, 0, 0.5f);
        Steps(1);

        // The child also overlaps the solid sphere added to the zone, but two solids raise
        // nothing, so Enter comes once.
        Assert.Equal(["Enter:Zone"], playerCalls.Calls);
        // The zone is told of the child that holds the collider, not of the player above it.
        Assert.Contains("Enter:PlayerCollider", _zoneCalls.Calls);
    }

    [Fact]
    public void A_disabled_behaviour_still_hears_contacts_but_one_on_an_inactive_object_does_not()
    {
        _zoneCalls.Enabled = false;
        _walker.Transform.Position = Vector3.Zero;
        Steps(1);
        Assert.Equal(["Enter:Walker"], _zoneCalls.Calls);

        // The walker's own recorder misses the Exit because its object is inactive, while the zone
        // still gets one.
        _walker.GameObject.SetActive(false);
        Steps(1);
        Assert.Equal(["Enter:Zone"], _walkerCalls.Calls);
        Assert.Equal("Exit:Walker", _zoneCalls.Calls[^1]);
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_other_receivers()
    {
        // The thrower is added between the zone's two recorders, so the later one shows that the
        // same object's remaining receivers are still called.
        _zone.GameObject.AddComponent<ThrowingReceiver>();
        var after = _zone.GameObject.AddComponent<TriggerRecorder>();
        _walker.Transform.Position = Vector3.Zero;

        Steps(1);

        Assert.Equal(["Enter:Walker"], after.Calls);
        Assert.Equal(["Enter:Zone"], _walkerCalls.Calls);
    }

    private sealed class ThrowingReceiver : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
