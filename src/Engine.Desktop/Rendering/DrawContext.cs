using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// What a draw pass gets each frame: the camera's matrices and axes, the screen size, the shared meshes and
/// textures, and helpers that draw lit meshes and camera-facing quads the way the scene is drawn.
/// </summary>
public sealed class DrawContext
{
    private readonly SceneBatcher _batcher;
    private readonly uint _whiteTexture;

    internal DrawContext(SceneBatcher batcher, MeshCache meshes, TextureLibrary textures)
    {
        _batcher = batcher;
        Meshes = meshes;
        Textures = textures;
        _whiteTexture = Rlgl.GetTextureIdDefault();
    }

    public MeshCache Meshes { get; }

    public TextureLibrary Textures { get; }

    /// <summary>The camera the frame is drawn through; null when the scene has none (world passes do not run then).</summary>
    public Camera? Camera { get; private set; }

    /// <summary>World to camera space, row-vector convention (x right, y up, z forward).</summary>
    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public Matrix4x4 ViewProjection { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    public Vector3 CameraRight { get; private set; }

    public Vector3 CameraUp { get; private set; }

    public Vector3 CameraForward { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Seconds since the window opened, for passes that animate while drawing.</summary>
    public double Time { get; private set; }

    /// <summary>Screen pixels from the top-left corner (as overlay passes draw); false behind the camera.</summary>
    public bool TryWorldToScreen(Vector3 world, out Vector2 pixel)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (clip.W <= 1e-5f)
        {
            pixel = default;
            return false;
        }
        pixel = new Vector2(
            (clip.X / clip.W * 0.5f + 0.5f) * ScreenWidth,
            (0.5f - clip.Y / clip.W * 0.5f) * ScreenHeight);
        return true;
    }

    /// <summary>
    /// Draws a built-in primitive lit by the scene's light; <paramref name="meshToWorld"/> maps the unit mesh
    /// (a capsule's is 1 × <paramref name="capsuleAspect"/> × 1).
    /// </summary>
    public void DrawMesh(PrimitiveType type, Matrix4x4 meshToWorld, Color color, Color emission = default, float capsuleAspect = 1f)
    {
        Rlgl.DrawRenderBatchActive();
        _batcher.AddOrdered(Meshes.Get(type, capsuleAspect), _whiteTexture, meshToWorld, color, emission, NoReveal);
        _batcher.FlushOrdered();
    }

    /// <summary>Draws a flat, unlit quad facing the camera, centred on <paramref name="center"/>, optionally textured.</summary>
    public void DrawBillboard(Vector3 center, Vector2 size, Color color, Texture2D? texture = null, float rotationDegrees = 0f)
    {
        var right = CameraRight;
        var up = CameraUp;
        if (rotationDegrees != 0f)
        {
            var radians = rotationDegrees * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(radians);
            (right, up) = (right * cos + up * sin, up * cos - right * sin);
        }
        DrawQuad(center, right * (size.X * 0.5f), up * (size.Y * 0.5f), color, texture);
    }

    /// <summary>Draws an unlit quad spanning centre ± halfRight ± halfUp, in any orientation; visible from the side it faces when halfRight points right and halfUp up on screen.</summary>
    public void DrawQuad(Vector3 center, Vector3 halfRight, Vector3 halfUp, Color color, Texture2D? texture = null)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture?.Id ?? _whiteTexture);
        Rlgl.Begin((int)DrawMode.Quads);
        var c = color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(center - halfRight - halfUp, 0, 1);
        Vertex(center + halfRight - halfUp, 1, 1);
        Vertex(center + halfRight + halfUp, 1, 0);
        Vertex(center - halfRight + halfUp, 0, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A reveal limit above any mesh: the whole mesh shows.</summary>
    internal const float NoReveal = 1e30f;

    internal uint TextureId(Texture2D? texture) => texture?.Id ?? _whiteTexture;

    internal void BeginFrame(Camera? camera, int width, int height, double time)
    {
        Camera = camera;
        ScreenWidth = width;
        ScreenHeight = height;
        Time = time;
        if (camera is null) return;
        View = camera.WorldToCameraMatrix;
        Projection = camera.ProjectionMatrix;
        ViewProjection = View * Projection;
        var rotation = camera.Transform.Rotation;
        CameraPosition = camera.Transform.Position;
        CameraRight = Vector3.Transform(Vector3.UnitX, rotation);
        CameraUp = Vector3.Transform(Vector3.UnitY, rotation);
        CameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    private static void Vertex(Vector3 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }
}
