/*
 * Holds flat vertex and index arrays, checks their lengths against each other on construction and
 * reads single vertices back as vectors.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangle mesh arrays ready for upload: three floats per position and normal, two per texture coordinate.</summary>
public sealed class MeshData
{
    public MeshData(float[] positions, float[] normals, float[] texCoords, ushort[] indices)
    {
        // Nine position floats mean three vertices, which need nine normal floats and six texture
        // coordinate floats.
        if (positions.Length % 3 != 0 || normals.Length != positions.Length || texCoords.Length / 2 != positions.Length / 3)
            throw new ArgumentException("Positions, normals and texture coordinates must describe the same vertices.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices must form whole triangles.", nameof(indices));
        // The arrays are kept without copying, so later writes by the caller show up here
        // unchecked.
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    public float[] Positions { get; }

    public float[] Normals { get; }

    public float[] TexCoords { get; }

    /// <summary>
    /// Sixteen-bit indices can address vertices 0 to 65535 only.
    /// </summary>
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Vertex 2 reads elements 6, 7 and 8.
    /// </summary>
    public Vector3 Position(int vertex) => new(Positions[vertex * 3], Positions[vertex * 3 + 1], Positions[vertex * 3 + 2]);

    public Vector3 Normal(int vertex) => new(Normals[vertex * 3], Normals[vertex * 3 + 1], Normals[vertex * 3 + 2]);
}
