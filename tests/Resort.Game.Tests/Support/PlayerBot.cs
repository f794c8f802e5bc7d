using System.Numerics;
using Resort.Game.World.Gathering;
using TestSupport;

namespace Resort.Game.Tests.Support;

/// <summary>
/// A scripted player: it acts only through the joystick, as a finger would, and looks at the world only through
/// <see cref="WorldProbe"/>.
/// </summary>
public sealed class PlayerBot
{
    private readonly HeadlessHost _host;
    private readonly StickDriver _stick;

    public PlayerBot(HeadlessHost host)
    {
        _host = host;
        _stick = new StickDriver(host);
    }

    public StickDriver Stick => _stick;

    /// <summary>Steers straight at <paramref name="target"/> until within <paramref name="distance"/>; false when it did not get there in time.</summary>
    public bool WalkTo(Vector3 target, float distance, float timeoutSeconds = 20f)
    {
        var frames = (int)(timeoutSeconds / HeadlessHost.DefaultDelta);
        for (var i = 0; i < frames; i++)
        {
            var offset = target - WorldProbe.PlayerPosition;
            offset.Y = 0;
            if (offset.Length() <= distance)
            {
                _stick.Release();
                return true;
            }
            var direction = Vector3.Normalize(offset);
            _stick.Hold(new Vector2(direction.X, direction.Z));
            _host.Step();
        }
        _stick.Release();
        return false;
    }

    /// <summary>Walks up to a node and stands by it until it breaks; false when it still stands after the timeout.</summary>
    public bool Break(GatherableNode node, float timeoutSeconds = 10f)
    {
        if (!WalkTo(node.Transform.Position, 1.3f)) return false;
        return _host.StepUntil(() => node.IsDead, (int)(timeoutSeconds / HeadlessHost.DefaultDelta));
    }

    /// <summary>Breaks the nearest living nodes of a kind, one after another, until <paramref name="done"/> holds.</summary>
    public bool GatherUntil(string kind, Func<bool> done, float timeoutSeconds = 120f)
    {
        var deadline = _host.Clock.Seconds + timeoutSeconds;
        while (!done())
        {
            if (_host.Clock.Seconds > deadline) return false;
            var nearest = WorldProbe.NodesOf(kind, WorldProbe.PlayerPosition).FirstOrDefault(n => !n.IsDead);
            if (nearest is null) _host.StepSeconds(0.5f);
            else Break(nearest);
        }
        // Let the last pieces land.
        _host.StepSeconds(1f);
        return true;
    }
}
