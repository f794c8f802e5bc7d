using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Instances of one mesh with one texture, gathered during a frame and sent in one instanced draw.</summary>
internal sealed class InstanceBatch
{
    /// <summary>Model matrix (16), colour (4), emission and reveal limit (4).</summary>
    public const int FloatsPerInstance = 24;

    private const int GlFloat = 0x1406;
    private const int Stride = FloatsPerInstance * sizeof(float);

    private float[] _data = new float[FloatsPerInstance * 16];

    public InstanceBatch(Mesh mesh, uint texture)
    {
        Mesh = mesh;
        Texture = texture;
    }

    public Mesh Mesh { get; }

    public uint Texture { get; }

    public int Count { get; private set; }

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
    public unsafe void Draw(LitShader shader)
    {
        if (Count == 0) return;
        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Texture);
        if (Rlgl.EnableVertexArray(Mesh.VaoId))
        {
            uint buffer;
            fixed (float* data = _data)
                buffer = Rlgl.LoadVertexBuffer(data, Count * Stride, true);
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
            Rlgl.UnloadVertexBuffer(buffer);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Count = 0;
    }

    private static void Attribute(uint location, int floatOffset)
    {
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, floatOffset * sizeof(float));
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
