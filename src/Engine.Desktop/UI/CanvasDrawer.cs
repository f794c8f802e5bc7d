using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>Sends the meshes of a canvas's elements to rlgl, in draw order, transformed to screen or world space.</summary>
internal static class CanvasDrawer
{
    private static Raylib_cs.Color _lastColor;

    /// <summary>Screen canvases: element world space is screen pixels from the bottom-left; rlgl's 2D space is from the top-left.</summary>
    public static void DrawScreen(Canvas canvas, int screenHeight)
    {
        var items = canvas.DrawList.Items;
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var graphic = item.Graphic;
            if (graphic.IsDestroyed) continue;
            var tint = graphic.DrawColor;
            var alpha = item.Alpha * tint.A;
            if (alpha <= 0.001f) continue;
            var mesh = graphic.Mesh;
            if (mesh.VertexCount == 0) continue;
            var matrix = graphic.Transform.LocalToWorld;
            Submit(mesh, matrix, tint, alpha, screenHeight, world: false);
        }
    }

    /// <summary>World canvases inside the 3D view; with <see cref="Canvas.FaceCamera"/> the canvas turns to the camera.</summary>
    public static void DrawWorld(Canvas canvas, Quaternion cameraRotation)
    {
        var items = canvas.DrawList.Items;
        var billboard = Matrix4x4.Identity;
        var toCanvas = Matrix4x4.Identity;
        var useBillboard = canvas.FaceCamera && Matrix4x4.Invert(canvas.Transform.LocalToWorld, out toCanvas);
        if (useBillboard)
        {
            var facing = Matrix4x4.CreateScale(canvas.Transform.LossyScale)
                         * Matrix4x4.CreateFromQuaternion(cameraRotation)
                         * Matrix4x4.CreateTranslation(canvas.Transform.Position);
            billboard = toCanvas * facing;
        }
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            var graphic = item.Graphic;
            if (graphic.IsDestroyed) continue;
            var tint = graphic.DrawColor;
            var alpha = item.Alpha * tint.A;
            if (alpha <= 0.001f) continue;
            var mesh = graphic.Mesh;
            if (mesh.VertexCount == 0) continue;
            var matrix = graphic.Transform.LocalToWorld;
            if (useBillboard) matrix *= billboard;
            Submit(mesh, matrix, tint, alpha, 0, world: true);
        }
    }

    /// <summary>
    /// Triangles go out as quads with the last corner repeated: rlgl keeps a texture only for its quad mode (a
    /// change of mode falls back to the default texture).
    /// </summary>
    private static void Submit(UIMesh mesh, Matrix4x4 matrix, Engine.Color tint, float alpha, int screenHeight, bool world)
    {
        var vertices = mesh.Vertices;
        var batches = mesh.Batches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var textureId = UITextureUploader.GetId(batch.Texture);
            if (textureId == 0) continue;
            Rlgl.CheckRenderBatchLimit(batch.VertexCount / 3 * 4);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin((int)DrawMode.Quads);
            _lastColor = default;
            Rlgl.Color4ub(0, 0, 0, 0);
            var end = batch.FirstVertex + batch.VertexCount;
            for (var v = batch.FirstVertex; v + 2 < end; v += 3)
            {
                Emit(vertices[v], matrix, tint, alpha, screenHeight, world);
                Emit(vertices[v + 1], matrix, tint, alpha, screenHeight, world);
                Emit(vertices[v + 2], matrix, tint, alpha, screenHeight, world);
                Emit(vertices[v + 2], matrix, tint, alpha, screenHeight, world);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Emit(in UIVertex vertex, in Matrix4x4 matrix, Engine.Color tint, float alpha, int screenHeight, bool world)
    {
        SetColor(vertex, tint, alpha);
        Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
        var position = Vector3.Transform(new Vector3(vertex.Position, 0), matrix);
        if (world) Rlgl.Vertex3f(position.X, position.Y, position.Z);
        else Rlgl.Vertex2f(position.X, screenHeight - position.Y);
    }

    private static void SetColor(in UIVertex vertex, Engine.Color tint, float alpha)
    {
        var c = vertex.Color;
        var r = vertex.Tinted ? c.R * tint.R : c.R;
        var g = vertex.Tinted ? c.G * tint.G : c.G;
        var b = vertex.Tinted ? c.B * tint.B : c.B;
        var color = new Raylib_cs.Color(ToByte(r), ToByte(g), ToByte(b), ToByte(c.A * alpha));
        if (color.R == _lastColor.R && color.G == _lastColor.G && color.B == _lastColor.B && color.A == _lastColor.A) return;
        _lastColor = color;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
