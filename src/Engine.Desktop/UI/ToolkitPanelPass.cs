/*
 * Gathers the draw items of the panels that have documents into one vertex buffer and draws them
 * together. Each item's transform is scaled from panel units to screen pixels, and its clip
 * rectangle becomes a scissor box stored with its run of vertices. Items stack in the order they
 * are appended, so the panel list decides what covers what.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.UIToolkit;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>Draws the UI toolkit's panels over the screen canvases, lowest sorting order first, clipped where they hide overflow.</summary>
public sealed class ToolkitPanelPass : IDrawPass, IDisposable
{
    private readonly UIVertexBuffer _buffer = new();

    public DrawStage Stage => DrawStage.Overlay;

    public int Order => 200;

    public void Draw(DrawContext context)
    {
        if (EngineLoop.GetSystem<UIToolkitSystem>() is not { } toolkit) return;
        _buffer.Clear();
        var screenHeight = context.ScreenHeight;
        foreach (var panel in toolkit.panels)
        {
            if (panel.Documents.Count == 0) continue;
            var scale = panel.pixelsPerUnit;
            var toScreen = Matrix3x2.CreateScale(scale);
            foreach (var item in panel.drawItems)
            {
                var m = item.Transform * toScreen;
                // Widens the 2D matrix to 4x4, with the translation in the fourth row as row
                // vectors expect.
                var matrix = new Matrix4x4(m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1);
                // Only the scale applies to the clip, not the item's transform: at scale 2, x 10
                // and width 50 cover pixels 20 to 120.
                ScissorBox? clip = item.IsClipped
                    ? ScissorBox.FromTopLeft(item.Clip.X * scale, item.Clip.Y * scale, item.Clip.Width * scale, item.Clip.Height * scale, screenHeight)
                    : null;
                _buffer.Append(DesktopUI.Atlas, item.Mesh, matrix, Color.White, item.Alpha, 0, clip);
            }
        }
        Rlgl.DisableBackfaceCulling();
        _buffer.Draw(Matrix4x4.CreateOrthographicOffCenter(0, context.ScreenWidth, context.ScreenHeight, 0, -1, 1));
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _buffer.Dispose();
}
