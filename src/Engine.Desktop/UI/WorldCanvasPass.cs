/*
 * Collects the active world-space canvases that have something to draw, sorts them by distance
 * from the camera and draws them through one vertex buffer. Depth writes are off during the draw,
 * so canvases do not hide each other by depth and the sorted order alone puts nearer ones on top.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>Draws world-space canvases after the scene, farthest first, tested against the scene's depth but not writing it.</summary>
public sealed class WorldCanvasPass : IDrawPass, IDisposable
{
    private readonly List<(Canvas Canvas, float Distance)> _visible = new();
    private readonly UIVertexBuffer _buffer = new();
    private readonly Comparison<(Canvas Canvas, float Distance)> _farthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    public DrawStage Stage => DrawStage.World;

    /// <summary>After particles and other world passes.</summary>
    public int Order => 1000;

    public void Draw(DrawContext context)
    {
        DesktopUI.PrepareFrame(context);
        var canvases = UISystem.Canvases;
        _visible.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsActiveAndEnabled || canvas.DrawList.Count == 0) continue;
            // The squared distance is enough for sorting: distances 2 and 3 become 4 and 9, in the
            // same order.
            _visible.Add((canvas, Vector3.DistanceSquared(canvas.Transform.Position, context.CameraPosition)));
        }
        if (_visible.Count == 0) return;
        _visible.Sort(_farthestFirst);

        var cameraRotation = context.Camera?.Transform.Rotation ?? Quaternion.Identity;
        _buffer.Clear();
        foreach (var (canvas, _) in _visible) CanvasDrawer.AddWorld(_buffer, DesktopUI.Atlas, canvas, cameraRotation);
        _visible.Clear();
        // Raylib's batch is deferred but the depth mask changes at once; without this flush,
        // queued scene geometry would be drawn without writing depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _buffer.Draw(context.ViewProjection);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => _buffer.Dispose();
}
