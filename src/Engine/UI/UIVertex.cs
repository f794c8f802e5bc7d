using System.Numerics;

namespace Engine.UI;

/// <summary>One corner of a UI triangle in the element's own space.</summary>
public struct UIVertex
{
    public Vector2 Position;

    /// <summary>Texture coordinates, v growing downwards.</summary>
    public Vector2 Uv;

    public Color Color;

    /// <summary>Whether the element's colour multiplies this vertex (false for rich-text colour runs, which keep only its alpha).</summary>
    public bool Tinted;
}
