/*
 * Builds primitive meshes on first request, uploads them to the GPU and keeps them until Dispose,
 * so repeated requests share one upload.
 */
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Uploads each primitive once per level of detail (capsules once per rounded aspect too) and hands out the GPU mesh.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private readonly Dictionary<(PrimitiveType Type, float Aspect, MeshDetail Detail), Mesh> _meshes = new();

    public Mesh Get(PrimitiveType type, float capsuleAspect = 1f, MeshDetail detail = MeshDetail.Full)
    {
        // Inputs that do not affect the shape are normalised, so a non-capsule asked for with
        // aspect 2 shares the entry for 1. Aspects are matched exactly as passed.
        var key = (type, type == PrimitiveType.Capsule ? capsuleAspect : 1f, PrimitiveMeshes.HasDetailLevels(type) ? detail : MeshDetail.Full);
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = Upload(PrimitiveMeshes.Build(type, key.Item2, key.Item3));
            _meshes.Add(key, mesh);
        }
        return mesh;
    }

    /// <summary>
    /// Needs a live GL context. A mesh uploaded directly is not cached, so its caller must unload
    /// it.
    /// </summary>
    public static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // Spans take the source lengths, so these must match the counts allocated above: three
        // floats per position and normal, two per texture coordinate.
        data.Positions.CopyTo(new Span<float>(mesh.Vertices, data.Positions.Length));
        data.Normals.CopyTo(new Span<float>(mesh.Normals, data.Normals.Length));
        data.TexCoords.CopyTo(new Span<float>(mesh.TexCoords, data.TexCoords.Length));
        data.Indices.CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        // Must run before the window closes; meshes handed out by Get become invalid here.
        foreach (var mesh in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }
}
