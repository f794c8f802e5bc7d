using System.Numerics;
using Engine;
using Engine.Physics;
using Resort.Game.Framework.Sound;
using Resort.Game.World.Gathering;

namespace Resort.Game.Content.Templates;

/// <summary>Resource node templates: a solid collider on the node's own object, the look's stages under a visual root, the hit sound.</summary>
public static class NodeTemplates
{
    public const float ColliderRadius = 0.6f;
    public const float ColliderHeight = 2f;

    public static Template Create(string name, GatherableData data, string look, bool respawn, string? sprite, SoundCollectionSO? hitSound = null) => new(name, root =>
    {
        root.Layer = GameLayers.Gatherable;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = ColliderRadius;
        collider.Height = ColliderHeight;
        collider.Center = new Vector3(0, ColliderHeight / 2f, 0);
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
