using System.Numerics;
using Engine.UI;

namespace Engine.Desktop.UI;

/// <summary>Adds the elements of a canvas, in draw order, to a vertex buffer in screen or world space.</summary>
internal static class CanvasDrawer
{
    /// <summary>Screen canvases: element world space is screen pixels from the bottom-left; the buffer's rows count from the top.</summary>
    public static void AddScreen(UIVertexBuffer buffer, UIAtlasPages atlas, Canvas canvas, int screenHeight)
    {
        var items = canvas.DrawList.Items;
        for (var i = 0; i < items.Length; i++)
        {
            var graphic = items[i].Graphic;
            if (graphic.IsDestroyed) continue;
            var tint = graphic.DrawColor;
            var alpha = items[i].Alpha * tint.A;
            if (alpha <= 0.001f) continue;
            var mesh = graphic.Mesh;
            if (mesh.VertexCount == 0) continue;
            buffer.Append(atlas, mesh, graphic.Transform.LocalToWorld, tint, alpha, screenHeight);
        }
    }

    /// <summary>World canvases; with <see cref="Canvas.FaceCamera"/> the canvas turns to the camera.</summary>
    public static void AddWorld(UIVertexBuffer buffer, UIAtlasPages atlas, Canvas canvas, Quaternion cameraRotation)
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
            var graphic = items[i].Graphic;
            if (graphic.IsDestroyed) continue;
            var tint = graphic.DrawColor;
            var alpha = items[i].Alpha * tint.A;
            if (alpha <= 0.001f) continue;
            var mesh = graphic.Mesh;
            if (mesh.VertexCount == 0) continue;
            var matrix = graphic.Transform.LocalToWorld;
            if (useBillboard) matrix *= billboard;
            buffer.Append(atlas, mesh, matrix, tint, alpha, 0);
        }
    }
}
