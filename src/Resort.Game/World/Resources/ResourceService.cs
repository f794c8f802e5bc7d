/*
 * Keeps the list of gatherable nodes and searches it for the closest one that drops a given item
 * and suits the player's tool. Nodes enter and leave through the register methods; the search
 * measures from the player's position at the time of the call.
 */
using System.Numerics;
using Engine.Logging;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Gathering;

namespace Resort.Game.World.Resources;

/// <summary>The living resource nodes, in registration order, and which is the nearest the player may hit.</summary>
public sealed class ResourceService : BaseService<ResourceService>
{
    private readonly List<GatherableNode> _gatherableNodesList = new();

    public IReadOnlyList<GatherableNode> Nodes => _gatherableNodesList;

    public void RegisterGatherable(GatherableNode node)
    {
        if (!_gatherableNodesList.Contains(node)) _gatherableNodesList.Add(node);
    }

    public void UnregisterGatherable(GatherableNode node) => _gatherableNodesList.Remove(node);

    public GatherableNode? GetNearestGatherable(PoolKey key)
    {
        var player = ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>() : null;
        if (player is null) return null;
        // A player without a tool manager counts as level 0, so nodes that require more are passed
        // over.
        var toolLevel = player.ToolManager?.CurrentToolLevel ?? 0;
        var origin = player.Transform.Position;
        GatherableNode? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var node in _gatherableNodesList)
        {
            if (node.Data is not { } data || data.DropItemKey != key || data.RequiredToolLevel > toolLevel) continue;
            var distance = Vector3.Distance(origin, node.Transform.Position);
            // The strict comparison keeps the earlier registered node when two are equally far.
            // Starting from infinity lets the first suitable node win; with none the result stays
            // null.
            if (distance < best)
            {
                best = distance;
                nearest = node;
            }
        }
        return nearest;
    }
}
