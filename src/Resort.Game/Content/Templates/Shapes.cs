/*
 * Builds a named child object with a coloured primitive mesh at a position relative to its parent;
 * the hex overload only parses the colour and forwards.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Resort.Game.Content.Templates;

/// <summary>Flat-coloured primitive parts for authored objects.</summary>
internal static class Shapes
{
    public static GameObject Add(GameObject parent, string name, PrimitiveType primitive, Vector3 localPosition, Vector3 size, Color color)
    {
        var shape = new GameObject(name);
        shape.Transform.SetParent(parent.Transform, false);
        shape.Transform.LocalPosition = localPosition;
        // The size goes to the renderer and the transform's scale is left alone, so objects put
        // under the shape are not scaled with it.
        shape.AddComponent<MeshRenderer>().Configure(primitive, size, color);
        return shape;
    }

    public static GameObject Add(GameObject parent, string name, PrimitiveType primitive, Vector3 localPosition, Vector3 size, string hex) =>
        Add(parent, name, primitive, localPosition, size, Color.FromHex(hex));
}
