/*
 * Checks how a NavAgent plans, walks, stops and loses its path on a small baked surface. The
 * constructor builds the ground and places the agent south of a block, with the far side as the
 * usual goal. Most tests call Advance with a fixed frame time, which makes distances predictable,
 * while one lets the host's frame loop drive the agent to cover game time. The expected numbers
 * rest on a walking speed of 3.5 units per second.
 */
using System.Numerics;
using Engine.Navigation;
using TestSupport;

namespace Engine.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// At 3.5 units per second, one such frame covers about 0.058 units.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly NavAgent _agent;

    /// <summary>
    /// The host field is initialised before this body runs, so objects can be created here. The
    /// walker is positioned before it gets its agent, which therefore starts on walkable ground at
    /// z -5.
    /// </summary>
    public NavAgentTests()
    {
        var surface = new GameObject("Ground").AddComponent<NavSurface>();
        surface.SetBounds(-10, -10, 10, 10);
        surface.AddArea(new NavRect(-10, -10, 10, 10));
        surface.AddObstacle(new NavRect(-2, -1, 2, 1));
        var walker = new GameObject("Guest");
        walker.Transform.Position = new Vector3(0, 0, -5);
        _agent = walker.AddComponent<NavAgent>();
        _agent.StoppingDistance = 0.2f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_agent_walks_round_the_obstacle_to_its_destination_and_stops_within_stopping_distance()
    {
        Assert.True(_agent.SetDestination(new Vector3(0, 0, 5)));
        Assert.False(_agent.PathPending);
        Assert.True(_agent.HasPath);
        var start = _agent.RemainingDistance;
        // The straight line is 10 units but the block lies across it, so a longer distance shows
        // that the path goes round.
        Assert.True(start > 10f);

        _agent.Advance(Frame);
        Assert.Equal(3.5f, _agent.Velocity.Length(), 3);
        Assert.Equal(3.5f, _agent.DesiredVelocity.Length(), 3);
        Assert.Equal(start - 3.5f * Frame, _agent.RemainingDistance, 3);

        var frames = Walk(600);
        // Travel time is the distance less the stopping distance, divided by speed. A start of 11
        // would give 10.8 / 3.5 * 60, about 185 frames; two frames either way absorb rounding and
        // the frame already advanced.
        Assert.InRange(frames, (int)((start - 0.2f) / 3.5f / Frame) - 2, (int)((start - 0.2f) / 3.5f / Frame) + 2);
        Assert.True(_agent.RemainingDistance <= _agent.StoppingDistance);
        Assert.True(Vector3.Distance(_agent.Transform.Position, new Vector3(0, 0, 5)) <= 0.2f + 1e-3f);
        Assert.Equal(Vector3.Zero, _agent.Velocity);
        Assert.Equal(Vector3.Zero, _agent.DesiredVelocity);
    }

    [Fact]
    public void In_the_frame_loop_the_agent_walks_in_game_time()
    {
        Assert.True(_agent.SetDestination(new Vector3(6, 0, -5)));
        _host.Step(30);
        // Thirty steps count as half a second, so the agent has covered 1.75 units.
        Assert.Equal(3.5f * 0.5f, _agent.Transform.Position.X, 2);

        // With time scaled to zero, frames still run but the agent must stay put. The scale has to
        // return to 1 before the wait below, or the agent would never arrive.
        Time.TimeScale = 0f;
        _host.Step(30);
        Assert.Equal(3.5f * 0.5f, _agent.Transform.Position.X, 2);

        Time.TimeScale = 1f;
        _host.WaitUntil("the agent to stop within its stopping distance", () => _agent.RemainingDistance <= _agent.StoppingDistance && _agent.Velocity == Vector3.Zero,
            seen: () => $"{_agent.RemainingDistance} left at {_agent.Velocity}");
        Assert.True(Vector3.Distance(_agent.Transform.Position, new Vector3(6, 0, -5)) <= 0.2f + 1e-3f);
    }

    [Fact]
    public void Without_stopping_distance_the_agent_ends_exactly_on_the_destination_and_drops_its_path()
    {
        _agent.StoppingDistance = 0f;
        Assert.True(_agent.SetDestination(new Vector3(6, 0, -5)));
        // Six units take about 103 frames, so 600 leaves ample room.
        Walk(600);
        // Compared without tolerance: the last step has to land on the goal, neither short of it
        // nor past it.
        Assert.Equal(new Vector3(6, 0, -5), _agent.Transform.Position);
        Assert.False(_agent.HasPath);
        Assert.Equal(0f, _agent.RemainingDistance);
    }

    [Fact]
    public void The_agent_turns_to_face_where_it_walks()
    {
        _agent.SetDestination(new Vector3(8, 0, -5));
        for (var i = 0; i < 30; i++) _agent.Advance(Frame);
        var forward = _agent.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Z, 3);
    }

    [Fact]
    public void Stopping_holds_the_agent_and_resetting_drops_the_path()
    {
        _agent.SetDestination(new Vector3(6, 0, -5));
        // Stopping keeps the path, so clearing the flag resumes the walk without a new
        // SetDestination; ResetPath discards it.
        _agent.IsStopped = true;
        _agent.Advance(Frame);
        Assert.Equal(new Vector3(0, 0, -5), _agent.Transform.Position);
        Assert.Equal(Vector3.Zero, _agent.Velocity);
        Assert.True(_agent.HasPath);

        _agent.IsStopped = false;
        _agent.Advance(Frame);
        Assert.True(_agent.Transform.Position.X > 0f);

        _agent.ResetPath();
        Assert.False(_agent.HasPath);
        var held = _agent.Transform.Position;
        _agent.Advance(Frame);
        Assert.Equal(held, _agent.Transform.Position);
    }

    [Fact]
    public void Warp_snaps_onto_the_surface_and_off_surface_requests_fail()
    {
        Assert.True(_agent.IsOnNavMesh);
        Assert.True(_agent.Warp(new Vector3(1.9f, 0, 0.1f)));
        // The requested point is inside the block's clearance, so the agent lands on the centre of
        // the nearest walkable cell. Cells are 0.5 wide, hence 2.75 and 0.25.
        Assert.Equal(new Vector3(2.75f, 0, 0.25f), _agent.Transform.Position);
        Assert.True(_agent.IsOnNavMesh);

        // Writing the transform bypasses the snapping that Warp does, which is how the agent gets
        // off the surface.
        _agent.Transform.Position = new Vector3(40, 0, 40);
        Assert.False(_agent.IsOnNavMesh);
        Assert.False(_agent.SetDestination(Vector3.Zero));
        Assert.False(_agent.Warp(new Vector3(40, 0, 40)));
    }

    [Fact]
    public void Asking_every_frame_for_the_same_destination_keeps_walking_and_a_new_bake_replans()
    {
        var target = new Vector3(0, 0, 5);
        // Two seconds at 3.5 is 7 units of walking. If each repeated request held the agent back,
        // it would not get beyond z -3.
        for (var i = 0; i < 120; i++)
        {
            Assert.True(_agent.SetDestination(target));
            _agent.Advance(Frame);
        }
        Assert.True(_agent.Transform.Position.Z > -3f);
        // A snapshot, so the later comparison is against the old route and not the agent's current
        // one.
        var corners = _agent.Corners.ToArray();

        var surface = _agent.Surface!;
        // The goal stays the same, so only the changed surface can force a new plan, which must
        // begin where the agent now stands.
        surface.AddObstacle(new NavRect(-10, 3, -1, 3.5f));
        Assert.True(_agent.SetDestination(target));
        Assert.NotEqual(corners, _agent.Corners);
        Assert.Equal(_agent.Transform.Position, _agent.Corners[0]);
    }

    [Fact]
    public void Disabling_the_agent_drops_its_path()
    {
        _agent.SetDestination(new Vector3(6, 0, -5));
        _agent.Enabled = false;
        Assert.False(_agent.HasPath);
        Assert.False(_agent.IsOnNavMesh);
        Assert.False(_agent.SetDestination(new Vector3(6, 0, -5)));
    }

    [Fact]
    public void Acceleration_builds_speed_up_gradually()
    {
        _agent.Acceleration = 7f;
        _agent.SetDestination(new Vector3(8, 0, -5));
        // Speed grows by 7 * 0.1 = 0.7 a step and reaches 3.5 after five; the ten further steps
        // show that it is capped there.
        _agent.Advance(0.1f);
        Assert.Equal(0.7f, _agent.Velocity.Length(), 3);
        for (var i = 0; i < 10; i++) _agent.Advance(0.1f);
        Assert.Equal(3.5f, _agent.Velocity.Length(), 3);
    }

    /// <summary>
    /// Advances until the agent stands still and returns the number of frames used, or maxFrames if
    /// it never stops. It needs an agent that has somewhere to go, because one already at rest
    /// returns 1.
    /// </summary>
    private int Walk(int maxFrames)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            _agent.Advance(Frame);
            if (_agent.Velocity == Vector3.Zero) return frame;
        }
        return maxFrames;
    }
}
