/*
 * Collects triangles into one growing vertex array and cuts it into runs that share a texture.
 * Each add calls Use first, which makes room and opens a batch if the texture differs from the
 * open one, then writes its vertices, then calls ExtendBatch to bring the last batch's count up to
 * date. VertexCount, not the array length, marks the end of the valid data.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>The triangles of one element, rebuilt only when the element changes; storage is reused.</summary>
[CloneWithOwner]
public sealed class UIMesh
{
    private UIVertex[] _vertices = new UIVertex[24];
    private readonly List<UIMeshBatch> _batches = new();
    private UITexture? _openTexture;
    private int _openStart;

    public int VertexCount { get; private set; }

    /// <summary>
    /// A view of the current array: an add that grows the storage leaves an earlier span on the old
    /// array.
    /// </summary>
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Batches in draw order; complete only after the element finished building.</summary>
    public IReadOnlyList<UIMeshBatch> Batches => _batches;

    /// <summary>Vertices from <paramref name="start"/> on, for adjusting what was just added.</summary>
    internal Span<UIVertex> VerticesFrom(int start) => _vertices.AsSpan(start, VertexCount - start);

    /// <summary>
    /// Keeps the array for reuse. Forgetting the open texture makes the next add open a batch;
    /// otherwise ExtendBatch would index an empty list.
    /// </summary>
    public void Clear()
    {
        VertexCount = 0;
        _batches.Clear();
        _openTexture = null;
        _openStart = 0;
    }

    public void AddTriangle(UITexture texture, in UIVertex a, in UIVertex b, in UIVertex c)
    {
        Use(texture, 3);
        _vertices[VertexCount++] = a;
        _vertices[VertexCount++] = b;
        _vertices[VertexCount++] = c;
        ExtendBatch();
    }

    /// <summary>An axis-aligned quad; <paramref name="uvTopLeft"/> maps to (min.X, max.Y).</summary>
    public void AddQuad(UITexture texture, Vector2 min, Vector2 max, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color, bool tinted = true)
    {
        var bottomLeft = Vertex(new Vector2(min.X, min.Y), new Vector2(uvTopLeft.X, uvBottomRight.Y), color, tinted);
        var topLeft = Vertex(new Vector2(min.X, max.Y), uvTopLeft, color, tinted);
        var topRight = Vertex(new Vector2(max.X, max.Y), new Vector2(uvBottomRight.X, uvTopLeft.Y), color, tinted);
        var bottomRight = Vertex(new Vector2(max.X, min.Y), uvBottomRight, color, tinted);
        Use(texture, 6);
        _vertices[VertexCount++] = bottomLeft;
        _vertices[VertexCount++] = topRight;
        _vertices[VertexCount++] = topLeft;
        _vertices[VertexCount++] = bottomLeft;
        _vertices[VertexCount++] = bottomRight;
        _vertices[VertexCount++] = topRight;
        ExtendBatch();
    }

    public static UIVertex Vertex(Vector2 position, Vector2 uv, Color color, bool tinted = true) =>
        new() { Position = position, Uv = uv, Color = color, Tinted = tinted };

    private void Use(UITexture texture, int count)
    {
        // At least doubles: with 24 of 24 used, adding 6 gives max(48, 30) = 48.
        if (VertexCount + count > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + count));
        // Only the latest texture is compared, so adding with A, B, A gives three batches and
        // keeps the draw order.
        if (_openTexture == texture) return;
        _openTexture = texture;
        _openStart = VertexCount;
        _batches.Add(new UIMeshBatch(texture, VertexCount, 0));
    }

    private void ExtendBatch() => _batches[^1] = new UIMeshBatch(_openTexture!, _openStart, VertexCount - _openStart);
}
