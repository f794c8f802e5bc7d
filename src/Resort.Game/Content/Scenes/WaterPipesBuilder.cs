using System.Numerics;
using Engine;
using Engine.Rendering;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.WorldUI;

namespace Resort.Game.Content.Scenes;

/// <summary>The pipes from the pump to the pool: grey shells whose water turns on piece by piece once the pump is built.</summary>
internal static class WaterPipesBuilder
{
    public const string TargetId = "WaterPipes";
    public const float DelayBetweenFlows = 0.5f;
    public const float PipeLength = 1.7f;

    public static readonly Vector3[] Pieces = [new(21, 0.1f, 7), new(20.6f, 0.1f, 8.6f), new(20.1f, 0.1f, 10.1f), new(19.6f, 0.1f, 11.6f)];

    /// <summary>
    /// The pipes, inactive until the pump's completion switches them on, under an always active holder that names the
    /// target: the pump raises its event, which starts the quest that shows the pipes, before it switches them on.
    /// </summary>
    public static GameObject Build(Transform parent)
    {
        var holder = new GameObject(TargetId);
        holder.Transform.SetParent(parent, false);
        holder.Transform.Position = Pieces[0];
        holder.AddComponent<QuestTarget>().TargetID = TargetId;
        var root = new GameObject("Pipes");
        root.Transform.SetParent(holder.Transform, false);
        var flow = root.AddComponent<WaterFlowManager>();
        flow.delayBetweenFlows = DelayBetweenFlows;
        var waters = new GameObject?[Pieces.Length];
        for (var i = 0; i < Pieces.Length; i++)
        {
            // Each piece lies along the way from the one before (the pump's side for the first) to the one after.
            var from = i == 0 ? Pieces[0] * 2 - Pieces[1] : Pieces[i - 1];
            var to = i == Pieces.Length - 1 ? Pieces[i] * 2 - Pieces[i - 1] : Pieces[i + 1];
            var direction = Vector3.Normalize(to - from);
            var piece = new GameObject("Pipe_" + (i + 1));
            piece.Transform.SetParent(root.Transform, false);
            piece.Transform.Position = Pieces[i];
            piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z))
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            Shapes.Add(piece, "Shell", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.4f, PipeLength, 0.4f), "#9AA5B1");
            var water = Shapes.Add(piece, "Water", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.42f, PipeLength * 0.9f, 0.42f), "#4FC3F7");
            water.AddComponent<ActivateWater>();
            water.SetActive(false);
            waters[i] = water;
        }
        flow.waterObjects = waters;
        root.SetActive(false);
        return root;
    }
}
