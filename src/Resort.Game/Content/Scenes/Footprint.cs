using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// One solid thing on the island: where it stands and how big it is, which gives its mesh, its collider and its
/// navigation obstacle alike.
/// </summary>
public sealed record Footprint(string Name, Vector3 Centre, Vector3 Size, Color Colour, PrimitiveType Shape = PrimitiveType.Cube, float Yaw = 0f)
{
    public float MinX => Centre.X - Size.X / 2f;

    public float MaxX => Centre.X + Size.X / 2f;

    public float MinZ => Centre.Z - Size.Z / 2f;

    public float MaxZ => Centre.Z + Size.Z / 2f;

    /// <summary>A box standing on the ground over x minX..maxX, z minZ..maxZ.</summary>
    public static Footprint Box(string name, float minX, float minZ, float maxX, float maxZ, float height, Color colour) =>
        new(name, new Vector3((minX + maxX) / 2f, height / 2f, (minZ + maxZ) / 2f), new Vector3(maxX - minX, height, maxZ - minZ), colour);
}
