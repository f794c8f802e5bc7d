using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Groups a frame's opaque meshes by mesh, texture and shader so that each group is one instanced draw. Meshes cut
/// by a reveal go to the clipping shader; all others to the plain one. The groups, and their instance buffers,
/// are kept from frame to frame.
/// </summary>
internal sealed class SceneBatcher : IDisposable
{
    private readonly LitShader _plain = new(clipping: false);
    private readonly LitShader _clipping = new(clipping: true);
    private readonly Dictionary<(uint Vao, uint Texture, bool Clipping), InstanceBatch> _batches = new();
    private readonly List<InstanceBatch> _pending = new();
    private readonly Comparison<InstanceBatch> _byLastInstance = (a, b) => a.LastAdded.CompareTo(b.LastAdded);
    private InstanceBatch? _ordered;
    private long _added;

    /// <summary>Both forms of the scene shader, for the camera and the light to be set on each.</summary>
    public IReadOnlyList<LitShader> Shaders => [_plain, _clipping];

    /// <summary>
    /// Collects an instance for <see cref="DrawPending"/>. Groups draw in the order of their last instance, so that
    /// instances given front to back stay nearly so: a group holding the farthest instance draws last.
    /// </summary>
    public void Add(Mesh mesh, uint texture, in Matrix4x4 meshToWorld, Color color, Color emission, float revealLimit)
    {
        var batch = For(mesh, texture, revealLimit);
        if (batch.Count == 0) _pending.Add(batch);
        batch.Add(meshToWorld, color, emission, revealLimit);
        batch.LastAdded = ++_added;
    }

    public void DrawPending()
    {
        _pending.Sort(_byLastInstance);
        foreach (var batch in _pending) batch.Draw();
        _pending.Clear();
    }

    /// <summary>Draws in exactly the order given, merging only neighbours that share mesh, texture and shader.</summary>
    public void AddOrdered(Mesh mesh, uint texture, in Matrix4x4 meshToWorld, Color color, Color emission, float revealLimit)
    {
        var batch = For(mesh, texture, revealLimit);
        if (_ordered is not null && _ordered != batch) _ordered.Draw();
        _ordered = batch;
        batch.Add(meshToWorld, color, emission, revealLimit);
    }

    public void FlushOrdered()
    {
        _ordered?.Draw();
        _ordered = null;
    }

    public void Dispose()
    {
        foreach (var batch in _batches.Values) batch.ReleaseBuffer();
        _batches.Clear();
        _plain.Dispose();
        _clipping.Dispose();
    }

    private InstanceBatch For(Mesh mesh, uint texture, float revealLimit)
    {
        var clipping = revealLimit < DrawContext.NoReveal;
        if (!_batches.TryGetValue((mesh.VaoId, texture, clipping), out var batch))
        {
            batch = new InstanceBatch(mesh, texture, clipping ? _clipping : _plain);
            _batches.Add((mesh.VaoId, texture, clipping), batch);
        }
        return batch;
    }
}
