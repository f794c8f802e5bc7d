using System.Numerics;
using Engine;
using Engine.Physics;
using Resort.Game.Framework.Sound;
using Resort.Game.World.Gathering;

namespace Resort.Game.Content.Templates;

/// <summary>
/// Resource node templates: a solid collider on the node's own object (what the player's scan finds and bumps into),
/// a wider hit shape under it (what the swing strikes), the look's stages under a visual root, the hit sound.
/// </summary>
public static class NodeTemplates
{
    public const float ColliderRadius = 0.6f;
    public const float ColliderHeight = 2f;

    /// <summary>
    /// The scan finds a node's body from 2.5 units off its surface (3.04 from its axis at the ground, where the
    /// capsule rounds off); the swing's sphere, 0.6 across and 0.9 ahead, reaches 1.5 units. A trigger this wide
    /// round the node's foot makes up the difference: every swing that starts lands on the node it turned to.
    /// </summary>
    public const float HitShapeRadius = 1.6f;

    public const string HitShapeName = "HitShape";

    public static Template Create(string name, GatherableData data, string look, bool respawn, string? sprite, SoundCollectionSO? hitSound = null) => new(name, root =>
    {
        root.Layer = GameLayers.Gatherable;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = ColliderRadius;
        collider.Height = ColliderHeight;
        collider.Center = new Vector3(0, ColliderHeight / 2f, 0);
        // Its own object: the scan takes only colliders with the node on their object, the swing also its children's.
        var hitShape = new GameObject(HitShapeName) { Layer = GameLayers.Gatherable };
        hitShape.Transform.SetParent(root.Transform, false);
        var reach = hitShape.AddComponent<SphereCollider>();
        reach.Radius = HitShapeRadius;
        reach.IsTrigger = true;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        var node = root.AddComponent<GatherableNode>();
        node._data = data;
        node.sprite = sprite;
        node._visualRoot = visual.Transform;
        node._visualParts = NodeLooks.Build(look, visual);
        node._respawn = respawn;
        if (hitSound is not null) root.AddComponent<NodeHitSound>().hitSound = hitSound;
    });
}
