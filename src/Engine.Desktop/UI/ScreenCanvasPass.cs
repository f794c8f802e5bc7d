using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws the screen canvases over the 3D view, lowest sorting order first: the game's under the UI toolkit's panels,
/// or, as the pass above the panels, the layers that draw above them.
/// </summary>
public sealed class ScreenCanvasPass : IDrawPass, IDisposable
{
    private readonly UIVertexBuffer _buffer = new();
    private readonly bool _abovePanels;

    public ScreenCanvasPass(bool abovePanels = false)
    {
        _abovePanels = abovePanels;
    }

    public DrawStage Stage => DrawStage.Overlay;

    /// <summary>Under the panels (200) and the immediate-mode pass (300), or above both.</summary>
    public int Order => _abovePanels ? 400 : 100;

    public void Draw(DrawContext context)
    {
        DesktopUI.PrepareFrame(context);
        var canvases = UISystem.Canvases;
        _buffer.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !canvas.IsActiveAndEnabled || canvas.DrawsAbovePanels != _abovePanels) continue;
            CanvasDrawer.AddScreen(_buffer, DesktopUI.Atlas, canvas, context.ScreenHeight);
        }
        Rlgl.DisableBackfaceCulling();
        _buffer.Draw(Matrix4x4.CreateOrthographicOffCenter(0, context.ScreenWidth, context.ScreenHeight, 0, -1, 1));
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _buffer.Dispose();
}
