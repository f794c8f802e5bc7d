using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Instances of one mesh with one texture, gathered during a frame and sent in one instanced draw. The instance
/// buffer lives as long as the batch, refilled each frame and grown only when a frame brings more instances.
/// </summary>
internal sealed class InstanceBatch
{
    /// <summary>Model matrix (16), colour (4), emission and reveal limit (4).</summary>
    public const int FloatsPerInstance = 24;

    private const int GlFloat = 0x1406;
    private const int Stride = FloatsPerInstance * sizeof(float);

    private float[] _data = new float[FloatsPerInstance * 16];
    private uint _buffer;
    private int _bufferBytes;

    public InstanceBatch(Mesh mesh, uint texture, LitShader shader)
    {
        Mesh = mesh;
        Texture = texture;
        Shader = shader;
    }

    /// <summary>The shader this batch is drawn with: the clipping one only for meshes cut by a reveal.</summary>
    public LitShader Shader { get; }

    public Mesh Mesh { get; }

    public uint Texture { get; }

    public int Count { get; private set; }

    /// <summary>When the latest instance was added, in the owner's count of additions.</summary>
    public long LastAdded { get; set; }

    public void Add(in Matrix4x4 meshToWorld, Color color, Color emission, float revealLimit)
    {
        if ((Count + 1) * FloatsPerInstance > _data.Length) Array.Resize(ref _data, _data.Length * 2);
        var at = _data.AsSpan(Count * FloatsPerInstance, FloatsPerInstance);
        // System.Numerics' row-vector memory layout is OpenGL's column-major one for column vectors.
        at[0] = meshToWorld.M11; at[1] = meshToWorld.M12; at[2] = meshToWorld.M13; at[3] = meshToWorld.M14;
        at[4] = meshToWorld.M21; at[5] = meshToWorld.M22; at[6] = meshToWorld.M23; at[7] = meshToWorld.M24;
        at[8] = meshToWorld.M31; at[9] = meshToWorld.M32; at[10] = meshToWorld.M33; at[11] = meshToWorld.M34;
        at[12] = meshToWorld.M41; at[13] = meshToWorld.M42; at[14] = meshToWorld.M43; at[15] = meshToWorld.M44;
        at[16] = color.R; at[17] = color.G; at[18] = color.B; at[19] = color.A;
        at[20] = emission.R; at[21] = emission.G; at[22] = emission.B; at[23] = revealLimit;
        Count++;
    }

    /// <summary>Draws what was added and empties the batch.</summary>
    public unsafe void Draw()
    {
        if (Count == 0) return;
        var shader = Shader;
        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Texture);
        if (Rlgl.EnableVertexArray(Mesh.VaoId))
        {
            var bytes = Count * Stride;
            fixed (float* data = _data)
            {
                if (bytes > _bufferBytes)
                {
                    if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                    _bufferBytes = _data.Length * sizeof(float);
                    _buffer = Rlgl.LoadVertexBuffer(data, _bufferBytes, true);
                }
                else
                {
                    Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
                }
            }
            // Binding the buffer is what the attribute pointers below refer to.
            Rlgl.EnableVertexBuffer(_buffer);
            for (var column = 0u; column < 4; column++)
                Attribute(shader.ModelLocation + column, (int)column * 4);
            Attribute(shader.ColorLocation, 16);
            Attribute(shader.EmissionLocation, 20);
            Rlgl.DrawVertexArrayElementsInstanced(0, Mesh.TriangleCount * 3, null, Count);
            // The mesh's vertex array outlives this buffer: leave no attribute pointing at it.
            for (var column = 0u; column < 4; column++) Rlgl.DisableVertexAttribute(shader.ModelLocation + column);
            Rlgl.DisableVertexAttribute(shader.ColorLocation);
            Rlgl.DisableVertexAttribute(shader.EmissionLocation);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Count = 0;
    }

    /// <summary>Frees the instance buffer; the batch's owner calls it when the window's context ends.</summary>
    public void ReleaseBuffer()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _bufferBytes = 0;
    }

    private static void Attribute(uint location, int floatOffset)
    {
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, floatOffset * sizeof(float));
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
