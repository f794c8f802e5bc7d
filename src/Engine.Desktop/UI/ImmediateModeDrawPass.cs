/*
 * Replays the calls recorded by the toolkit's immediate mode in list order, so later calls cover
 * earlier ones. Texture calls go through Upload, which keeps one GPU copy per engine texture, and
 * are queued in Raylib's own batch. Label calls build a glyph mesh and draw it at once through the
 * vertex buffer, one label at a time. Dispose frees the GPU copies and the buffer, so it must run
 * while the graphics context still exists.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.UI;
using Engine.UIToolkit;
using Raylib_cs;
using EngineTexture = Engine.Assets.Texture;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws the calls of the last immediate-mode pass over everything else: textures stretched without smoothing
/// (each uploaded once and again when its pixels change) and labels in the engine's font.
/// </summary>
public sealed class ImmediateModeDrawPass : IDrawPass, IDisposable
{
    /// <summary>
    /// Version is the texture version whose pixels the GPU copy holds; Upload compares it with the
    /// texture's current one.
    /// </summary>
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> _uploaded = new();
    private readonly UIVertexBuffer _text = new();
    private readonly UIMesh _mesh = new();

    public DrawStage Stage => DrawStage.Overlay;

    public int Order => 300;

    public void Draw(DrawContext context)
    {
        if (EngineLoop.GetSystem<UIToolkitSystem>() is not { } toolkit) return;
        var calls = toolkit.ImmediateMode.calls;
        if (calls.Count == 0) return;
        foreach (var call in calls)
        {
            if (call.Kind == ImmediateModeCallKind.DrawTexture && call.Texture is { } texture) DrawTexture(texture, call.Position);
            else if (call.Kind == ImmediateModeCallKind.Label) DrawLabel(call);
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values) Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
        _text.Dispose();
    }

    private void DrawTexture(EngineTexture texture, Engine.UI.Rect position)
    {
        var gpu = Upload(texture);
        var source = new Rectangle(0, 0, gpu.Width, gpu.Height);
        var target = new Rectangle(position.X, position.Y, position.Width, position.Height);
        Raylib.DrawTexturePro(gpu, source, target, Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    private void DrawLabel(ImmediateModeCall call)
    {
        var style = call.Style ?? new GUIStyle();
        var size = style.fontSize > 0 ? style.fontSize : GUISkin.DefaultFontSize;
        _mesh.Clear();
        ToolkitText.Build(_mesh, call.Text ?? "", size, style.normal.textColor, style.fontStyle, style.wordWrap, call.Position, TextAnchor.UpperLeft);
        if (_mesh.VertexCount == 0) return;
        // Flushes textures queued by earlier calls before the culling state changes, which also
        // keeps them beneath this label.
        Rlgl.DrawRenderBatchActive();
        _text.Clear();
        _text.Append(DesktopUI.Atlas, _mesh, Matrix4x4.Identity, Engine.Color.White, 1f, 0);
        Rlgl.DisableBackfaceCulling();
        // Bottom is the screen height and top is 0, so y grows downward and the mesh needs no flip
        // (flipHeight 0 above).
        _text.Draw(Matrix4x4.CreateOrthographicOffCenter(0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0, -1, 1));
        Rlgl.EnableBackfaceCulling();
    }

    private unsafe Texture2D Upload(EngineTexture texture)
    {
        if (_uploaded.TryGetValue(texture, out var known) && known.Gpu.Width == texture.Width && known.Gpu.Height == texture.Height)
        {
            // With the size unchanged, a new version only overwrites the pixels in place and the
            // GPU texture is kept.
            if (known.Version == texture.Version) return known.Gpu;
            fixed (byte* pixels = texture.PixelData) Raylib.UpdateTexture(known.Gpu, pixels);
            _uploaded[texture] = (known.Gpu, texture.Version);
            return known.Gpu;
        }
        // Reached on first use, when nothing is removed, or after a size change, when the old copy
        // cannot be updated in place and is freed.
        if (_uploaded.Remove(texture, out var stale)) Raylib.UnloadTexture(stale.Gpu);
        Texture2D gpu;
        fixed (byte* pixels = texture.PixelData)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Copies the pixels to the GPU, so they need pinning only until here. The image is not
            // unloaded, because its data belongs to the managed array.
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        _uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }
}
