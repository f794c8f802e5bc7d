using System.Numerics;

namespace Engine.Desktop.UI;

/// <summary>Where a UI texture sits on a GPU atlas page: texture coordinates map as offset + uv × scale.</summary>
internal sealed class AtlasPlacement(int page, int x, int y, int width, int height, Vector2 offset, Vector2 scale)
{
    public int Page { get; } = page;

    public int X { get; } = x;

    public int Y { get; } = y;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public Vector2 Offset { get; } = offset;

    public Vector2 Scale { get; } = scale;

    public int Version { get; set; }
}
