using System.Numerics;
using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// Collects the transformed triangles of many UI elements into one vertex buffer, uploads it once and draws it with
/// one call per run of equal texture, through Raylib's default shader. Per-vertex immediate-mode calls cost far
/// more than the drawing itself once there are a hundred labels.
/// </summary>
internal sealed unsafe class UIVertexBuffer : IDisposable
{
    private const int Stride = 24;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct PackedVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Color;
    }

    private readonly record struct Run(uint TextureId, int First, int Count, ScissorBox? Clip);

    private PackedVertex[] _vertices = new PackedVertex[4096];
    private readonly List<Run> _runs = new();
    private int _count;
    private uint _vao;
    private uint _vbo;
    private int _capacity;

    public void Clear()
    {
        _count = 0;
        _runs.Clear();
    }

    /// <summary>
    /// Adds a mesh: positions through <paramref name="matrix"/>; screen meshes flip y to rows from the top and lie flat
    /// on the screen, as draw order alone stacks them and a depth would only clip them.
    /// </summary>
    public void Append(UIAtlasPages atlas, UIMesh mesh, in Matrix4x4 matrix, Engine.Color tint, float alpha, float flipHeight) =>
        Append(atlas, mesh, matrix, tint, alpha, flipHeight, null);

    /// <summary>As above; with <paramref name="clip"/> only the pixels inside that window are drawn.</summary>
    public void Append(UIAtlasPages atlas, UIMesh mesh, in Matrix4x4 matrix, Engine.Color tint, float alpha, float flipHeight, ScissorBox? clip)
    {
        var vertices = mesh.Vertices;
        var batches = mesh.Batches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var textureId = atlas.Resolve(batch.Texture, out var uvOffset, out var uvScale);
            if (textureId == 0 || batch.VertexCount == 0) continue;
            Reserve(batch.VertexCount);
            if (_runs.Count > 0 && _runs[^1].TextureId == textureId && _runs[^1].Clip == clip)
                _runs[^1] = _runs[^1] with { Count = _runs[^1].Count + batch.VertexCount };
            else
                _runs.Add(new Run(textureId, _count, batch.VertexCount, clip));

            var end = batch.FirstVertex + batch.VertexCount;
            for (var v = batch.FirstVertex; v < end; v++)
            {
                ref readonly var source = ref vertices[v];
                var position = Vector3.Transform(new Vector3(source.Position, 0), matrix);
                if (flipHeight > 0)
                {
                    position.Y = flipHeight - position.Y;
                    position.Z = 0;
                }
                ref var target = ref _vertices[_count++];
                target.Position = position;
                target.Uv = uvOffset + source.Uv * uvScale;
                target.Color = Pack(source, tint, alpha);
            }
        }
    }

    /// <summary>Draws what was added with <paramref name="viewProjection"/> (row-vector convention).</summary>
    public void Draw(in Matrix4x4 viewProjection)
    {
        if (_count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Upload();
        var shader = Rlgl.GetShaderIdDefault();
        var locations = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(viewProjection));
        var white = Vector4.One;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
        ScissorBox? scissor = null;
        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (run.Clip != scissor)
            {
                scissor = run.Clip;
                if (scissor is { } box)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }
            }
            Rlgl.EnableTexture(run.TextureId);
            Rlgl.DrawVertexArray(run.First, run.Count);
        }
        if (scissor is not null) Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _vao = 0;
        _capacity = 0;
    }

    private void Upload()
    {
        if (_count > _capacity) Recreate(Math.Max(_count, _capacity * 2));
        fixed (PackedVertex* data = _vertices) Rlgl.UpdateVertexBuffer(_vbo, data, _count * Stride, 0);
    }

    private void Recreate(int capacity)
    {
        Dispose();
        _capacity = capacity;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        Rlgl.SetVertexAttribute((uint)ShaderAttribute.Position, 3, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute((uint)ShaderAttribute.Position);
        Rlgl.SetVertexAttribute((uint)ShaderAttribute.TexCoord, 2, Rlgl.FLOAT, false, Stride, 12);
        Rlgl.EnableVertexAttribute((uint)ShaderAttribute.TexCoord);
        Rlgl.SetVertexAttribute((uint)ShaderAttribute.Color, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 20);
        Rlgl.EnableVertexAttribute((uint)ShaderAttribute.Color);
        Rlgl.DisableVertexArray();
    }

    private void Reserve(int more)
    {
        if (_count + more > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + more));
    }

    private static uint Pack(in UIVertex vertex, Engine.Color tint, float alpha)
    {
        var c = vertex.Color;
        var r = vertex.Tinted ? c.R * tint.R : c.R;
        var g = vertex.Tinted ? c.G * tint.G : c.G;
        var b = vertex.Tinted ? c.B * tint.B : c.B;
        return ToByte(r) | (uint)ToByte(g) << 8 | (uint)ToByte(b) << 16 | (uint)ToByte(c.A * alpha) << 24;
    }

    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);

    /// <summary>The attribute slots Raylib binds in its default shader.</summary>
    private enum ShaderAttribute : uint
    {
        Position = 0,
        TexCoord = 1,
        Color = 3,
    }
}
