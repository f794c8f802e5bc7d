/*
 * Builds each look from coloured primitives placed relative to the completed root, with y = 0 as
 * the ground. Sizes are full extents around the centre, so a part stands on the ground when its y
 * is half its height. Child names matter where other code finds parts by them, as BarFurnisher
 * does with "Counter" and "Roof".
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Resort.Game.Content.Templates;
using Resort.Game.World.Rooms;

namespace Resort.Game.Content.Scenes;

/// <summary>What each finished building looks like inside its site's "Completed" root.</summary>
internal static class BuildingLooks
{
    /// <summary>A plain round hut of radius 2.2 with a thatched cone and the door to the south; the room itself, unfurnished.</summary>
    public static void Bungalow(GameObject completed)
    {
        Shapes.Add(completed, "Hut", PrimitiveType.Cylinder, new Vector3(0, 1.3f, 0), new Vector3(4.4f, 2.6f, 4.4f), "#F4E7CF");
        // The cone is 1.8 high around 3.5, so it starts at 2.6, just where the wall ends.
        Shapes.Add(completed, "Thatch", PrimitiveType.Cone, new Vector3(0, 3.5f, 0), new Vector3(5.2f, 1.8f, 5.2f), "#C9A45C");
        Shapes.Add(completed, "Door", PrimitiveType.Cube, new Vector3(0, 0.9f, -2.2f), new Vector3(1f, 1.8f, 0.15f), "#8B5A2B");
        completed.AddComponent<ResortBuilding>();
    }

    /// <summary>
    /// The tank fills 0 to 2, and the pipe, 0.6 high around 2.3, sits on top of it from 2 to 2.6.
    /// </summary>
    public static void WaterPump(GameObject completed)
    {
        Shapes.Add(completed, "Tank", PrimitiveType.Cylinder, new Vector3(0, 1f, 0), new Vector3(1.8f, 2f, 1.8f), "#9AA5B1");
        Shapes.Add(completed, "Pipe", PrimitiveType.Cylinder, new Vector3(0, 2.3f, 0), new Vector3(0.4f, 0.6f, 0.4f), "#9AA5B1");
    }

    public static void Bar(GameObject completed)
    {
        Shapes.Add(completed, "Counter", PrimitiveType.Cube, new Vector3(0, 0.55f, -1.2f), new Vector3(4.4f, 1.1f, 0.8f), "#8B5A2B");
        // The four corners of the roof's support. Posts reach 2.8 and the roof starts at 2.7, so
        // they overlap by 0.1 and show no gap.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-2.1f, -1.4f), (2.1f, -1.4f), (-2.1f, 1.4f), (2.1f, 1.4f)])
            Shapes.Add(completed, "Post", PrimitiveType.Cylinder, new Vector3(x, 1.4f, z), new Vector3(0.2f, 2.8f, 0.2f), "#8B5A2B");
        Shapes.Add(completed, "Roof", PrimitiveType.Cone, new Vector3(0, 3.4f, 0), new Vector3(6f, 1.4f, 4.4f), "#E9C46A");
    }

    /// <summary>
    /// The frame's top is at 0.4 before its tilt of 8 degrees, and the untilted cushion starts
    /// there. The pole ends at 2.2, the middle of the canopy.
    /// </summary>
    public static void Sunbed(GameObject completed)
    {
        var frame = Shapes.Add(completed, "Frame", PrimitiveType.Cube, new Vector3(0, 0.3f, 0), new Vector3(1.8f, 0.2f, 0.8f), "#FFFFFF");
        frame.Transform.LocalEulerAngles = new Vector3(0, 0, 8);
        Shapes.Add(completed, "Cushion", PrimitiveType.Cube, new Vector3(0, 0.44f, 0), new Vector3(1.6f, 0.08f, 0.7f), "#F4A261");
        Shapes.Add(completed, "Umbrella", PrimitiveType.Cylinder, new Vector3(0.9f, 1.1f, 0.5f), new Vector3(0.06f, 2.2f, 0.06f), "#FFFFFF");
        Shapes.Add(completed, "Canopy", PrimitiveType.Cone, new Vector3(0.9f, 2.2f, 0.5f), new Vector3(1.8f, 0.4f, 1.8f), "#E76F51");
    }
}
