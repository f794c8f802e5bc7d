/*
 * Keeps one agent walking, checking each frame whether it needs a new target.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace TestSupport;

/// <summary>Sends its agent to a new random walkable point whenever it arrives.</summary>
public sealed class Wanderer : Behaviour
{
    private NavAgent? _agent;
    private Random? _random;
    private NavSurface? _surface;

    /// <summary>
    /// Counts only destinations the agent accepted.
    /// </summary>
    public int Paths { get; private set; }

    public NavAgent? Agent => _agent;

    public void Setup(NavAgent agent, Random random, NavSurface surface)
    {
        _agent = agent;
        _random = random;
        _surface = surface;
    }

    protected internal override void Update()
    {
        // Idle until Setup has run.
        if (_agent is null || _random is null || _surface is null) return;
        if (_agent.HasPath && _agent.RemainingDistance > _agent.StoppingDistance) return;
        // Eight misses leave the agent without a new target until the next frame tries again,
        // which bounds the work per frame.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var target = new Vector3(WanderingScene.Coordinate(_random, 28), 0, WanderingScene.Coordinate(_random, 28));
            if (!_surface.IsWalkable(target)) continue;
            // A refused target also ends this frame's search.
            if (_agent.SetDestination(target)) Paths++;
            return;
        }
    }
}
