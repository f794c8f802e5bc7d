using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>Draws the screen canvases over everything, lowest sorting order first.</summary>
public sealed class ScreenCanvasPass : IDrawPass, IDisposable
{
    private readonly UIVertexBuffer _buffer = new();

    public DrawStage Stage => DrawStage.Overlay;

    public int Order => 100;

    public void Draw(DrawContext context)
    {
        DesktopUI.PrepareFrame(context);
        var canvases = UISystem.Canvases;
        _buffer.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !canvas.IsActiveAndEnabled) continue;
            CanvasDrawer.AddScreen(_buffer, DesktopUI.Atlas, canvas, context.ScreenHeight);
        }
        Rlgl.DisableBackfaceCulling();
        _buffer.Draw(Matrix4x4.CreateOrthographicOffCenter(0, context.ScreenWidth, context.ScreenHeight, 0, -1, 1));
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _buffer.Dispose();
}
