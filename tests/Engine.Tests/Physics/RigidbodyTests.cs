/*
 * Drives rigidbodies through fixed steps and checks the position, velocity and rotation they end
 * with. A test adds a body, sets its velocity, forces or move targets, calls Steps, and then reads
 * the result; the expected numbers rest on a step of 0.02 seconds, so 50 steps are one second.
 * Some bodies have no collider and show pure integration, while others are pushed out of boxes or
 * held by the ground plane. Steering shows the other way in, a behaviour that sets the velocity
 * from inside FixedUpdate.
 */
using System.Numerics;
using Engine.Physics;
using TestSupport;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Gravity_pulls_a_body_down_to_the_ground_plane_and_it_rests_there()
    {
        var body = Sphere("ball", new Vector3(0, 2, 0), 0.5f).GameObject.AddComponent<Rigidbody>();
        Steps(10);
        Assert.InRange(body.Position.Y, 1.5f, 1.99f);
        Assert.True(body.Velocity.Y < 0f);

        Steps(100);
        // The body's position comes to rest at exactly 0 although the sphere has a radius of 0.5:
        // the ground holds the position, not the underside of the collider.
        Assert.Equal(0f, body.Position.Y);
        Assert.Equal(0f, body.Velocity.Y);
    }

    /// <summary>
    /// A push of 5 on mass 2 gives 5 / 2 = 2.5 as an impulse and 5 as a velocity change, which
    /// ignores mass. The two continuous modes are also multiplied by the step: 5 / 2 × 0.02 = 0.05
    /// for a force, 5 × 0.02 = 0.1 for an acceleration.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 5f)]
    [InlineData(ForceMode.Force, 2f, 0.05f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.1f)]
    public void AddForce_changes_velocity_by_mode(ForceMode mode, float mass, float expectedSpeed)
    {
        var body = new GameObject("b").AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = mass;
        body.AddForce(new Vector3(5, 0, 0), mode);
        Steps(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // The step moves the body with the velocity it has just changed; with the old velocity the
        // position would still be 0.
        Assert.Equal(expectedSpeed * 0.02f, body.Position.X, 4);
    }

    /// <summary>
    /// The numbers match those for AddForce, so for these bodies without a collider the mass alone
    /// resists turning: 5 / 2 = 2.5 for an impulse.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 5f)]
    [InlineData(ForceMode.Force, 2f, 0.05f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.1f)]
    public void AddTorque_changes_the_spin_by_mode(ForceMode mode, float mass, float expectedRate)
    {
        var body = new GameObject("coin").AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Without this, drag could lower the rate before it is compared.
        body.AngularDrag = 0f;
        body.Mass = mass;
        body.AddTorque(new Vector3(0, 5, 0), mode);
        Steps(1);
        Assert.Equal(expectedRate, body.AngularVelocity.Y, 4);
        // W is the cosine of half the turned angle, so twice its arc cosine gives the angle. The
        // clamp matters because rounding can take W just above 1, where Acos returns NaN.
        Assert.Equal(expectedRate * 0.02f, 2f * MathF.Acos(Math.Clamp(body.Rotation.W, -1f, 1f)), 3);
    }

    [Fact]
    public void Spin_integrates_into_rotation_about_world_axes_and_drag_slows_it()
    {
        var coin = new GameObject("coin").AddComponent<Rigidbody>();
        coin.UseGravity = false;
        coin.AngularDrag = 0f;
        coin.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The starting quarter turn lays the body's own up axis along world +Z. A spin wrongly
        // applied about that axis would swing forward from down to up, so the checks below tell
        // world axes from local ones.
        coin.AngularVelocity = new Vector3(0, 2 * MathF.PI, 0);
        Steps(25);
        // Half a second at a turn per second about world up: its forward, pointing down, stays down; its up turns from +Z to -Z.
        Assert.Equal(-1f, coin.Transform.Forward.Y, 3);
        Assert.Equal(-1f, coin.Transform.Up.Z, 3);

        var slowed = new GameObject("slowed").AddComponent<Rigidbody>();
        slowed.UseGravity = false;
        slowed.AngularDrag = 1f;
        slowed.AngularVelocity = new Vector3(0, 0, 4);
        var still = new GameObject("still").AddComponent<Rigidbody>();
        still.IsKinematic = true;
        // A kinematic body takes no spin from torque, so its rotation is still the identity after
        // 50 steps.
        still.AddTorque(Vector3.One, ForceMode.Impulse);
        Steps(50);
        // Drag 1 over one second leaves about 4 / e = 1.47. The 2 percent margin admits
        // step-by-step decay too, since 0.98 to the power 50 is 0.364 against 0.368.
        Assert.InRange(slowed.AngularVelocity.Z, 4f / MathF.E * 0.98f, 4f / MathF.E * 1.02f);
        Assert.Equal(Quaternion.Identity, still.Rotation);
    }

    [Fact]
    public void A_moving_body_stops_at_a_solid_box_and_slides_along_it()
    {
        Box("wall", new Vector3(0, 1, 3), new Vector3(6, 2, 1));
        var player = Capsule("player", Vector3.Zero, 0.35f, 1.8f);
        var body = player.GameObject.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(1, 0, 4);

        Steps(100);

        var position = body.Position;
        // The wall's near face is at z 2.5 and the capsule's radius is 0.35, so the body stops at
        // 2.15.
        Assert.Equal(2.5f - 0.35f, position.Z, 2);
        // Two seconds at speed 1 would give x 2 without loss; only the part of the velocity
        // pointing into the wall may be removed.
        Assert.True(position.X > 1.5f, $"slid along the wall to x {position.X}");
        Assert.Equal(0f, body.Velocity.Z, 3);
    }

    [Fact]
    public void A_body_pressed_into_a_corner_stays_outside_both_walls()
    {
        Box("north", new Vector3(0, 1, 3), new Vector3(8, 2, 1));
        var east = Box("east", new Vector3(3, 1, 0), new Vector3(1, 2, 8));
        // The slight turn makes the two walls meet at an odd angle, so leaving one wall can push
        // the body towards the other.
        east.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        var body = Capsule("player", Vector3.Zero, 0.35f, 1.8f).GameObject.AddComponent<Rigidbody>();
        var buffer = new Collider[4];

        for (var i = 0; i < 200; i++)
        {
            // The push is renewed before each step because contact removes it; y is carried over
            // so that falling is not reset.
            body.Velocity = new Vector3(4, body.Velocity.Y, 4);
            Steps(1);
        }

        var p = body.Position;
        Assert.True(p.Z <= 2.5f - 0.35f + 0.01f, $"z {p.Z}");
        Assert.True(p.X > 1f, $"x {p.X}");
        // Only the player itself lies within nearly its radius of its middle: neither wall reaches into it.
        var count = Physics.OverlapSphere(p + new Vector3(0, 0.9f, 0), 0.34f, buffer);
        Assert.Equal(1, count);
        Assert.Equal("player", buffer[0].Name);
    }

    [Fact]
    public void A_body_moved_by_script_is_pushed_out_but_a_kinematic_one_is_not()
    {
        Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // The sphere's left side is at 0.3, which is 0.2 inside the crate's face at 0.5, so one
        // step must move it out to 0.9. The ghost overlaps by the same amount on the other side.
        var pushed = Sphere("pushed", new Vector3(0.7f, 0.5f, 0), 0.4f).GameObject.AddComponent<Rigidbody>();
        var ghost = Sphere("ghost", new Vector3(-0.7f, 0.5f, 0), 0.4f).GameObject.AddComponent<Rigidbody>();
        pushed.UseGravity = false;
        ghost.IsKinematic = true;

        Steps(1);

        Assert.Equal(0.9f, pushed.Position.X, 3);
        Assert.Equal(-0.7f, ghost.Position.X, 3);
    }

    [Fact]
    public void MovePosition_and_MoveRotation_take_effect_at_the_next_step()
    {
        var body = new GameObject("b").AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        body.MovePosition(new Vector3(3, 0, 4));
        body.MoveRotation(turned);
        // Both requests wait for the step; until then the old position is still read.
        Assert.Equal(Vector3.Zero, body.Position);
        Steps(1);
        Assert.Equal(new Vector3(3, 0, 4), body.Position);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, body.Rotation).X, 4);
    }

    [Fact]
    public void A_body_steered_from_FixedUpdate_walks_and_keeps_falling()
    {
        var player = Capsule("Player", new Vector3(0, 1, 0), 0.35f, 1.8f).GameObject;
        var body = player.AddComponent<Rigidbody>();
        player.AddComponent<Steering>().Body = body;

        Steps(50);

        Assert.Equal(0f, body.Position.Y);
        // 3 × 49 × 0.02 = 2.94: the expectation counts 49 steered steps out of the 50 run.
        Assert.Equal(3f * 49 * 0.02f, body.Position.X, 1);
    }

    private sealed class Steering : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it after AddComponent, so FixedUpdate checks before use.
        /// </summary>
        public Rigidbody? Body { get; set; }

        protected internal override void FixedUpdate()
        {
            // Only x and z are steered. Writing 0 to y would wipe out the fall gathered so far in
            // each step, and the player would not come down from y 1 in time.
            if (Body is not null) Body.Velocity = new Vector3(3f, Body.Velocity.Y, 0f);
        }
    }
}
