using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Builds a standing figure from primitives, 1.8 units tall with its feet on its origin and facing +Z: a model
/// object with an animator and a <see cref="PoseRig"/>, and body, head, arms and legs as parts with their origins at
/// the joints.
/// </summary>
public static class Figure
{
    public const string ModelName = "Model";

    public static PoseRig Create(string name, PoseMap map, Color clothes, Color skin, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(map);
        var root = new GameObject(name);
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        var model = new GameObject(ModelName);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.AddComponent<Animator>();

        Part(model, PoseRole.Body, new Vector3(0, 0.9f, 0), PrimitiveType.Cube, new Vector3(0.5f, 0.66f, 0.3f), new Vector3(0, 0.33f, 0), clothes);
        Part(model, PoseRole.Head, new Vector3(0, 1.56f, 0), PrimitiveType.Sphere, new Vector3(0.3f), new Vector3(0, 0.1f, 0), skin);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part(model, side < 0 ? PoseRole.LeftArm : PoseRole.RightArm, new Vector3(0.33f * side, 1.5f, 0), PrimitiveType.Capsule,
                new Vector3(0.15f, 0.68f, 0.15f), new Vector3(0, -0.3f, 0), skin);
            Part(model, side < 0 ? PoseRole.LeftLeg : PoseRole.RightLeg, new Vector3(0.13f * side, 0.9f, 0), PrimitiveType.Capsule,
                new Vector3(0.2f, 0.9f, 0.2f), new Vector3(0, -0.45f, 0), clothes);
        }
        var rig = model.AddComponent<PoseRig>();
        rig.Map = map;
        return rig;
    }

    private static void Part(GameObject model, PoseRole role, Vector3 joint, PrimitiveType shape, Vector3 size, Vector3 centre, Color color)
    {
        var part = new GameObject(role.ToString());
        part.Transform.SetParent(model.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = joint;
        var renderer = part.AddComponent<MeshRenderer>().Configure(shape, size, color);
        renderer.Center = centre;
    }
}
