/*
 * Keeps arrows over the nearest unbroken nodes while a clear-area quest runs. The quest's start
 * places the first set, and each marked node that breaks shrinks its arrow, returns it and places
 * one more. PlaceArrows does the choosing for both paths.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Gathering;

namespace Resort.Game.Framework.Guidance;

/// <summary>
/// Guides a clear-area quest: arrows over the (at most three) nearest standing nodes, moved on as marked nodes
/// break, and the quest's progress brought in line with the nodes already broken when it starts.
/// </summary>
public sealed class ClearAreaController : Behaviour
{
    public const float ArrowHeight = 2f;
    public const float ShrinkSeconds = 0.5f;

    public BaseQuestSO? quest;
    public GatherableNode[] gatherableNodesArray = [];

    private ClearAreaArrowService? _clearAreaArrowService;

    protected override void Awake()
    {
        _clearAreaArrowService = ServiceLocator.HasService<ClearAreaArrowService>() ? ServiceLocator.GetService<ClearAreaArrowService>() : null;
        if (quest is not null) quest.OnCustomStarted += OnQuestStarted;
        // Nodes already broken need no handler; OnQuestStarted counts them instead.
        foreach (var node in gatherableNodesArray)
            if (!node.IsDead) node.OnBreak += OnNodeBreak;
    }

    protected override void OnDestroy()
    {
        if (quest is not null) quest.OnCustomStarted -= OnQuestStarted;
        foreach (var node in gatherableNodesArray) node.OnBreak -= OnNodeBreak;
    }

    private void OnQuestStarted()
    {
        // Without the arrow service no arrows are placed, but the progress below is still brought
        // up to date.
        var maxArrows = _clearAreaArrowService?.MaxArrowCount ?? 0;
        PlaceArrows(Math.Min(maxArrows, gatherableNodesArray.Count(n => !n.IsDead)));
        if (quest is null) return;
        // Reset first, then raise once per broken node: with 2 of 5 broken, the event is raised
        // twice.
        quest.CurrentProgress = 0;
        foreach (var node in gatherableNodesArray)
            if (node.IsDead) quest.ProgressEvent?.Raise();
    }

    private void OnNodeBreak(GatherableNode node)
    {
        // Breaking an unmarked node leaves the arrows as they are.
        if (node.clearAreaArrow is not { } arrow) return;
        arrow.Transform.TweenScale(0f, ShrinkSeconds).OnComplete(() =>
        {
            _clearAreaArrowService?.Despawn(arrow);
            // One arrow has gone, so at most one replaces it, and none if every standing node is
            // already marked.
            PlaceArrows(1);
        });
    }

    private void PlaceArrows(int count)
    {
        if (_clearAreaArrowService is null || count <= 0) return;
        // Distances are measured from the player, or from the world origin when no player is
        // registered.
        var from = ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>()!.Transform.Position : Vector3.Zero;
        var nearest = gatherableNodesArray
            .Where(n => !n.IsDead && n.clearAreaArrow is null)
            .OrderBy(n => Vector3.DistanceSquared(n.Transform.Position, from))
            .Take(count)
            .ToArray();
        foreach (var node in nearest)
            node.clearAreaArrow = _clearAreaArrowService.SpawnArrow(node.Transform.Position + new Vector3(0f, ArrowHeight, 0f))?.GameObject;
    }
}
