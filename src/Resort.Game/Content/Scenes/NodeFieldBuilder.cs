using System.Numerics;
using Engine;
using Engine.Navigation;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Quests;
using Resort.Game.World.Gathering;

namespace Resort.Game.Content.Scenes;

/// <summary>A field of one node kind: the field's quest target at its centre and a node at each spot, each an obstacle for guests.</summary>
public static class NodeFieldBuilder
{
    public static GameObject Build(Transform parent, GatherableNodeTemplate kind, string fieldTarget, Vector2 centre, IReadOnlyList<Vector2> spots, NavSurface? navigation)
    {
        var field = new GameObject(fieldTarget);
        field.Transform.SetParent(parent, false);
        field.Transform.Position = new Vector3(centre.X, 0, centre.Y);
        field.AddComponent<QuestTarget>().TargetID = fieldTarget;
        foreach (var spot in spots) Place(field.Transform, kind, spot, navigation);
        return field;
    }

    public static GatherableNode Place(Transform parent, GatherableNodeTemplate kind, Vector2 spot, NavSurface? navigation)
    {
        var position = new Vector3(spot.X, 0, spot.Y);
        var node = kind.Template.Instantiate(parent);
        node.Transform.Position = position;
        // Rows of one kind should not look stamped out.
        node.Transform.EulerAngles = new Vector3(0, spot.X * 37f % 360f, 0);
        navigation?.AddObstacle(new NavCircle(spot.X, spot.Y, NodeTemplates.ColliderRadius));
        return node.GetComponent<GatherableNode>()!;
    }
}
