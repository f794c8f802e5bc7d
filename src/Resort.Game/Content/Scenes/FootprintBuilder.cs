using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace Resort.Game.Content.Scenes;

/// <summary>Builds a footprint's mesh and solid collider, and bakes it into the navigation surface as an obstacle.</summary>
public static class FootprintBuilder
{
    public static GameObject Build(Transform parent, Footprint footprint, NavSurface? navigation, bool visible = true)
    {
        var body = new GameObject(footprint.Name);
        body.Transform.SetParent(parent, false);
        body.Transform.Position = footprint.Centre;
        body.Transform.EulerAngles = new Vector3(0, footprint.Yaw, 0);
        if (visible) body.AddComponent<MeshRenderer>().Configure(footprint.Shape, footprint.Size, footprint.Colour);
        body.AddComponent<BoxCollider>().Size = footprint.Size;
        navigation?.AddObstacle(new NavRect(footprint.MinX, footprint.MinZ, footprint.MaxX, footprint.MaxZ));
        return body;
    }

    /// <summary>A solid body that keeps the player out without showing or taking part in navigation (the shore).</summary>
    public static GameObject Blocker(Transform parent, Footprint footprint) => Build(parent, footprint, navigation: null, visible: false);
}
