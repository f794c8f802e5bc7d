using System.Numerics;
using Engine;
using Engine.Navigation;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Services;
using Resort.Game.World.Gathering;
using TestSupport;

namespace Resort.Game.Tests.Support;

/// <summary>
/// A scripted player: it acts only through the joystick, as a finger would, and looks at the world only through
/// <see cref="WorldProbe"/>. Every frame it steps runs <see cref="AfterFrame"/>.
/// </summary>
public sealed class PlayerBot
{
    private const float CornerReach = 0.3f;
    private const float StuckSeconds = 1.5f;
    private const float StuckDistance = 0.3f;

    private static readonly Vector3 NorthEastWay = new(17.5f, 0, 20.5f);

    private readonly HeadlessHost _host;
    private readonly StickDriver _stick;
    private readonly List<Vector3> _corners = new();
    private int _sidesteps;

    public PlayerBot(HeadlessHost host)
    {
        _host = host;
        _stick = new StickDriver(host);
    }

    public StickDriver Stick => _stick;

    /// <summary>Runs after every frame the bot steps; a run that is killed and resumed there stops the bot's current act.</summary>
    public Action? AfterFrame { get; set; }

    public double Seconds => _host.Clock.Seconds;

    public void Step()
    {
        _host.Step();
        AfterFrame?.Invoke();
    }

    public void StepSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / HeadlessHost.DefaultDelta - 1e-4);
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds within <paramref name="seconds"/> of game time; otherwise fails
    /// with <paramref name="what"/> it waited for and what <paramref name="seen"/> reports (by default the quest and
    /// where the player stands).
    /// </summary>
    public void WaitUntil(string what, Func<bool> condition, float seconds, Func<string>? seen = null) =>
        _host.WaitUntil(what, condition, seconds, seen ?? WorldProbe.Situation, AfterFrame);

    /// <summary>
    /// Stands idle until <paramref name="something"/> happens or <paramref name="seconds"/> of game time pass, for a
    /// loop that waits with its own deadline and acts on whatever came.
    /// </summary>
    public void IdleUntil(Func<bool> something, float seconds)
    {
        var until = Seconds + seconds;
        while (!something() && Seconds < until) Step();
    }

    /// <summary>Steers straight at <paramref name="target"/> until within <paramref name="distance"/>; false when it did not get there in time.</summary>
    public bool WalkTo(Vector3 target, float distance, float timeoutSeconds = 20f)
    {
        var frames = (int)(timeoutSeconds / HeadlessHost.DefaultDelta);
        for (var i = 0; i < frames; i++)
        {
            var offset = Flat(target - WorldProbe.PlayerPosition);
            if (offset.Length() <= distance)
            {
                _stick.Release();
                return true;
            }
            Steer(offset);
            Step();
        }
        _stick.Release();
        return false;
    }

    /// <summary>
    /// Walks to within <paramref name="distance"/> of <paramref name="target"/> along the island's walkable ground,
    /// by way of <paramref name="via"/> first (the last stretch into a hut, a plot or a counter is walked straight);
    /// plans again and steps aside when something holds the player. Stops early once <paramref name="done"/> holds.
    /// False when it did not get there in time.
    /// </summary>
    public bool GoTo(Vector3 target, float distance, float timeoutSeconds = 60f, Func<bool>? done = null, params Vector3[] via)
    {
        var deadline = Seconds + timeoutSeconds;
        var arrived = done ?? (() => false);
        // North of the toilets (scrap, bar) by way of the pool's north side: a path along the cabins grazes the paper
        // stand, which loads rolls that keep the hammer down.
        if (target.X > 8 && target.Z > 24.5f && WorldProbe.PlayerPosition.Z < 26.5f) via = [NorthEastWay, .. via];
        foreach (var point in via)
            if (!FollowPath(point, CornerReach, deadline, arrived)) return false;
        return FollowPath(target, distance, deadline, arrived);
    }

    private bool FollowPath(Vector3 target, float distance, double deadline, Func<bool> done)
    {
        var surface = EngineObject.FindObjectOfType<NavSurface>()!;
        while (Seconds < deadline)
        {
            if (done() || Flat(target - WorldProbe.PlayerPosition).Length() <= distance)
            {
                _stick.Release();
                return true;
            }
            surface.CalculatePath(WorldProbe.PlayerPosition, target, _corners);
            var waypoints = _corners.Skip(1).Append(target).ToArray();
            if (!Follow(waypoints, target, distance, deadline, done)) SideStep();
        }
        _stick.Release();
        return false;
    }

    /// <summary>Walks the waypoints in turn; false when the player stopped making way (a body, a guest, a wall).</summary>
    private bool Follow(Vector3[] waypoints, Vector3 target, float distance, double deadline, Func<bool> done)
    {
        var mark = WorldProbe.PlayerPosition;
        var held = 0f;
        foreach (var waypoint in waypoints)
        {
            var reach = waypoint == target ? distance : CornerReach;
            while (Seconds < deadline)
            {
                if (done() || Flat(target - WorldProbe.PlayerPosition).Length() <= distance) return true;
                var offset = Flat(waypoint - WorldProbe.PlayerPosition);
                if (offset.Length() <= reach) break;
                Steer(offset);
                Step();
                if (!CanMove) continue;
                held += HeadlessHost.DefaultDelta;
                if (Flat(WorldProbe.PlayerPosition - mark).Length() >= StuckDistance)
                {
                    mark = WorldProbe.PlayerPosition;
                    held = 0f;
                }
                else if (held >= StuckSeconds) return false;
            }
        }
        return true;
    }

    /// <summary>Half a second at right angles to the way it faced, alternating sides, to come free of what held it.</summary>
    private void SideStep()
    {
        var facing = WorldProbe.Player.Transform.Forward;
        var side = new Vector2(facing.Z, -facing.X) * (_sidesteps++ % 2 == 0 ? 1 : -1);
        if (side == Vector2.Zero) side = Vector2.UnitX;
        _stick.Hold(Vector2.Normalize(side));
        StepSeconds(0.5f);
        _stick.Release();
    }

    /// <summary>Whether the player can walk now: no camera focus holds it and game time runs.</summary>
    private static bool CanMove => !ServiceLocator.GetService<TargetFocusService>()!.IsFocusActive && Time.TimeScale > 0f;

    private void Steer(Vector3 offset)
    {
        var direction = Vector3.Normalize(offset);
        _stick.Hold(new Vector2(direction.X, direction.Z));
    }

    private static Vector3 Flat(Vector3 offset) => offset with { Y = 0 };

    /// <summary>Walks up to a node and stands by it until it breaks; false when it still stands after the timeout.</summary>
    public bool Break(GatherableNode node, float timeoutSeconds = 10f)
    {
        if (!GoTo(node.Transform.Position, 1.3f, timeoutSeconds: 40f)) return false;
        // The last steps straight at it: the hammer swings at what the player faces.
        WalkTo(node.Transform.Position, 1.05f, timeoutSeconds: 0.5f);
        IdleUntil(() => node.IsDead, timeoutSeconds);
        return node.IsDead;
    }

    /// <summary>Breaks the nearest living nodes of a kind, one after another, until <paramref name="done"/> holds.</summary>
    public bool GatherUntil(string kind, Func<bool> done, float timeoutSeconds = 120f)
    {
        var deadline = Seconds + timeoutSeconds;
        while (!done())
        {
            if (Seconds > deadline) return false;
            var nearest = WorldProbe.NodesOf(kind, WorldProbe.PlayerPosition).FirstOrDefault(n => !n.IsDead);
            if (nearest is null) StepSeconds(0.5f);
            else Break(nearest);
        }
        // Let the last pieces land.
        StepSeconds(1f);
        return true;
    }
}
