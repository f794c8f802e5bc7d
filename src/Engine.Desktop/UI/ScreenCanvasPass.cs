using Engine.Desktop.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>Draws the screen canvases over everything, lowest sorting order first.</summary>
public sealed class ScreenCanvasPass : IDrawPass
{
    public DrawStage Stage => DrawStage.Overlay;

    public int Order => 100;

    public void Draw(DrawContext context)
    {
        DesktopUI.PrepareFrame(context);
        var canvases = UISystem.Canvases;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !canvas.IsActiveAndEnabled) continue;
            CanvasDrawer.DrawScreen(canvas, context.ScreenHeight);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
