using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Groups a frame's opaque meshes by mesh and texture so that each group is one instanced draw.</summary>
internal sealed class SceneBatcher
{
    private readonly LitShader _shader;
    private readonly Dictionary<(uint Vao, uint Texture), InstanceBatch> _batches = new();
    private readonly List<InstanceBatch> _pending = new();
    private InstanceBatch? _ordered;

    public SceneBatcher(LitShader shader) => _shader = shader;

    public LitShader Shader => _shader;

    /// <summary>Collects an instance for <see cref="DrawPending"/>; order across meshes is not kept.</summary>
    public void Add(Mesh mesh, uint texture, in Matrix4x4 meshToWorld, Color color, Color emission, float revealLimit)
    {
        var batch = For(mesh, texture);
        if (batch.Count == 0) _pending.Add(batch);
        batch.Add(meshToWorld, color, emission, revealLimit);
    }

    public void DrawPending()
    {
        foreach (var batch in _pending) batch.Draw(_shader);
        _pending.Clear();
    }

    /// <summary>Draws in exactly the order given, merging only neighbours that share mesh and texture.</summary>
    public void AddOrdered(Mesh mesh, uint texture, in Matrix4x4 meshToWorld, Color color, Color emission, float revealLimit)
    {
        var batch = For(mesh, texture);
        if (_ordered is not null && _ordered != batch) _ordered.Draw(_shader);
        _ordered = batch;
        batch.Add(meshToWorld, color, emission, revealLimit);
    }

    public void FlushOrdered()
    {
        _ordered?.Draw(_shader);
        _ordered = null;
    }

    private InstanceBatch For(Mesh mesh, uint texture)
    {
        if (!_batches.TryGetValue((mesh.VaoId, texture), out var batch))
        {
            batch = new InstanceBatch(mesh, texture);
            _batches.Add((mesh.VaoId, texture), batch);
        }
        return batch;
    }
}
