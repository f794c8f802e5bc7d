using System.Numerics;
using Engine;
using Engine.Rendering;
using Resort.Game.Framework.Guidance;

namespace Resort.Game.Tests.Support;

/// <summary>Reads the quest arrow at the player's feet as it is drawn: the ground outline of its meshes.</summary>
public static class ArrowProbe
{
    /// <summary>The drawn arrow seen from above: the way from its base to its farthest point, and its length over its width.</summary>
    public static (Vector3 Tip, float Elongation) Shape(QuestArrow arrow, Vector3 player)
    {
        var points = new List<Vector3>();
        foreach (var renderer in arrow.playerArrowModel!.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = PrimitiveMeshes.Build(renderer.Primitive);
            var toWorld = renderer.MeshToWorld;
            for (var v = 0; v < mesh.VertexCount; v++) points.Add(Vector3.Transform(mesh.Position(v), toWorld) with { Y = 0 });
        }
        var flatPlayer = player with { Y = 0 };
        var centre = points.Aggregate(Vector3.Zero, (sum, p) => sum + p) / points.Count;
        var farthest = points.MaxBy(p => Vector3.DistanceSquared(p, flatPlayer));
        var axis = Vector3.Normalize(farthest - centre);
        var side = new Vector3(axis.Z, 0, -axis.X);
        var length = points.Max(p => Vector3.Dot(p, axis)) - points.Min(p => Vector3.Dot(p, axis));
        var width = points.Max(p => Vector3.Dot(p, side)) - points.Min(p => Vector3.Dot(p, side));
        return (Vector3.Normalize(farthest - flatPlayer), length / width);
    }
}
