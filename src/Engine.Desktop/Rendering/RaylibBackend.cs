using System.Numerics;
using Engine.Animation;
using Engine.App;
using Engine.Desktop.Window;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The desktop window and its renderer: draws every active mesh renderer through the main camera, lit by the
/// directional light, opaque first and transparent farthest first, then the registered draw passes.
/// </summary>
public sealed class RaylibBackend : IRenderBackend, IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));

    // Below these radii on screen, in pixels, round primitives are drawn with fewer segments and rings.
    private const float LowDetailPixels = 6f;
    private const float ReducedDetailPixels = 16f;

    private readonly SceneBatcher _batcher = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureLibrary _textures = new();
    private readonly DrawContext _context;
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = new();
    private readonly List<(MeshRenderer Renderer, float Top)> _opaque = new();
    private readonly Comparison<(MeshRenderer Renderer, float Top)> _highestFirst = (a, b) => b.Top.CompareTo(a.Top);
    private readonly Comparison<(MeshRenderer Renderer, float Distance)> _farthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly int _defaultFrameRate;
    private int _appliedFrameRate;
    private bool _focused = true;
    private bool _minimized;
    private readonly HashSet<IDrawPass> _failedPasses = new(ReferenceEqualityComparer.Instance);
    private string? _screenshotPath;
    private bool _disposed;

    private RaylibBackend(WindowOptions options)
    {
        _defaultFrameRate = options.TargetFrameRate;
        _appliedFrameRate = options.TargetFrameRate;
        _context = new DrawContext(_batcher, _meshes, _textures);
    }

    /// <summary>Meshes drawn last frame (after culling), for diagnostics and benchmarks.</summary>
    public int DrawnMeshCount { get; private set; }

    public MeshCache Meshes => _meshes;

    public TextureLibrary Textures => _textures;

    /// <summary>The last screenshot written, or null.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Why the last screenshot failed, or null when it succeeded.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Opens the window; throws <see cref="DisplayUnavailableException"/> rather than hanging when there is no display.</summary>
    public static RaylibBackend Open(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        using (var display = Display.Connect(out var reason))
        {
            if (reason is not null) throw new DisplayUnavailableException(reason);
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                var flags = (ConfigFlags)0;
                if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
                if (options.VSync) flags |= ConfigFlags.VSyncHint;
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(options.Width, options.Height, options.Title);
                XErrorTrap.Install();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                throw new DisplayUnavailableException($"The Raylib native library could not be loaded: {e.Message}", e);
            }
        }
        if (!Raylib.IsWindowReady())
            throw new DisplayUnavailableException(
                "The window could not be opened (no usable display or OpenGL 3.3 driver). Use xvfb-run or --headless.");

        try
        {
            Raylib.SetWindowMinSize(90, 160);
            // Escape is the device's back button for the game, not a way out of the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(options.TargetFrameRate);
            var backend = new RaylibBackend(options);
            backend.UpdateScreenSize();
            return backend;
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>Writes a PNG of the next frame drawn, just before it is shown.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshotPath = Path.GetFullPath(path);
    }

    public void BeginFrame()
    {
        foreach (var error in XErrorTrap.Drain()) Debug.LogWarning(error);
        if (XErrorTrap.IsWindowLost && !Application.IsQuitRequested)
        {
            Debug.LogWarning("The window was closed from outside; the game quits.");
            Application.Quit();
        }
        if (Raylib.WindowShouldClose()) Application.Quit();
        UpdateScreenSize();
        ApplyFrameRate();
        ReportFocusAndPause();
    }

    public void RenderFrame()
    {
        var camera = Camera.Main;
        _context.BeginFrame(camera, Screen.Width, Screen.Height, Raylib.GetTime());
        // Figures show their animators' poses only while drawn; the simulation keeps the parts' own poses.
        PoseRig.ApplyAll();
        try
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground((camera?.ClearColor ?? Color.Black).ToRaylib());
            if (camera is not null)
            {
                BeginWorld();
                DrawScene();
                RunPasses(DrawStage.World);
                Raylib.EndMode3D();
            }
            RunPasses(DrawStage.Overlay);
            if (_screenshotPath is not null) CaptureScreenshot(_screenshotPath);
            Raylib.EndDrawing();
        }
        finally
        {
            PoseRig.RestoreAll();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _batcher.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The game's target frame rate when it sets one (above 0), else the window's default.</summary>
    private void ApplyFrameRate()
    {
        var wanted = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : _defaultFrameRate;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    /// <summary>Losing focus and minimising are the desktop's version of an app going to the background.</summary>
    private void ReportFocusAndPause()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            EngineLoop.SetApplicationFocused(focused);
        }
        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            EngineLoop.SetApplicationPaused(minimized);
        }
    }

    private void UpdateScreenSize()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0) Screen.SetSize(width, height);
    }

    private unsafe void BeginWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Row-vector System.Numerics matrices have OpenGL's column-major memory layout.
        var projection = _context.Projection;
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = _context.View;
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();

        var light = DirectionalLight.Main;
        foreach (var shader in _batcher.Shaders)
        {
            shader.SetView(_context.ViewProjection);
            if (light is null)
                shader.SetLight(DefaultLightDirection, new Vector3(0.7f), new Vector3(0.4f));
            else
                shader.SetLight(light.Direction, light.Radiance, light.AmbientRadiance);
        }
    }

    private void DrawScene()
    {
        var drawn = 0;
        var frustum = new ViewFrustum(_context.View, _context.Camera!);
        var renderers = MeshRenderer.Active;
        _transparent.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var color = renderer.EffectiveColor;
            if (color.A <= 0f || renderer.SharedMaterial.Reveal <= 0f) continue;
            var center = renderer.WorldCenter;
            if (!frustum.MayContain(center, BoundingRadius(renderer))) continue;
            if (color.A < 1f)
            {
                _transparent.Add((renderer, Vector3.DistanceSquared(center, _context.CameraPosition)));
                continue;
            }
            _opaque.Add((renderer, Top(renderer)));
        }
        // Highest first: seen from above, what stands on the ground, then the ground's layers from the top down, so
        // that the depth test rejects each hidden layer's pixels before they are shaded.
        _opaque.Sort(_highestFirst);
        foreach (var (renderer, _) in _opaque) Draw(renderer, renderer.EffectiveColor, ordered: false);
        drawn += _opaque.Count;
        _opaque.Clear();
        _batcher.DrawPending();

        if (_transparent.Count > 0)
        {
            _transparent.Sort(_farthestFirst);
            Rlgl.DisableDepthMask();
            foreach (var (renderer, _) in _transparent) Draw(renderer, renderer.EffectiveColor, ordered: true);
            _batcher.FlushOrdered();
            Rlgl.EnableDepthMask();
            drawn += _transparent.Count;
            _transparent.Clear();
        }
        DrawnMeshCount = drawn;
    }

    private void Draw(MeshRenderer renderer, Color color, bool ordered)
    {
        var material = renderer.SharedMaterial;
        var aspect = renderer.Primitive == PrimitiveType.Capsule ? PrimitiveMeshes.CapsuleAspect(renderer.Size) : 1f;
        var mesh = _meshes.Get(renderer.Primitive, aspect, Detail(renderer));
        Texture2D? texture = material.TextureName is { } name && _textures.TryGet(name, out var found) ? found : null;
        var reveal = material.Reveal;
        var meshHeight = renderer.Primitive == PrimitiveType.Capsule ? aspect : 1f;
        var revealLimit = reveal >= 1f ? DrawContext.NoReveal : -meshHeight * 0.5f + reveal * meshHeight;
        var meshToWorld = renderer.MeshToWorld;
        if (ordered)
            _batcher.AddOrdered(mesh, _context.TextureId(texture), meshToWorld, color, material.EmissionColor, revealLimit);
        else
            _batcher.Add(mesh, _context.TextureId(texture), meshToWorld, color, material.EmissionColor, revealLimit);
    }

    /// <summary>The level of detail for the renderer's radius on screen: what covers few pixels needs few facets.</summary>
    private MeshDetail Detail(MeshRenderer renderer)
    {
        var distance = Vector3.Distance(renderer.WorldCenter, _context.CameraPosition);
        if (distance < 1e-3f) return MeshDetail.Full;
        var pixels = BoundingRadius(renderer) * MathF.Abs(_context.Projection.M22) * Screen.Height * 0.5f / distance;
        return pixels < LowDetailPixels ? MeshDetail.Low : pixels < ReducedDetailPixels ? MeshDetail.Reduced : MeshDetail.Full;
    }

    /// <summary>The highest point of the renderer's box in the world: the unit mesh's half extents carried by its matrix.</summary>
    private static float Top(MeshRenderer renderer)
    {
        var m = renderer.MeshToWorld;
        var height = renderer.Primitive switch
        {
            PrimitiveType.Plane => 0f,
            PrimitiveType.Capsule => PrimitiveMeshes.CapsuleAspect(renderer.Size),
            _ => 1f,
        };
        return m.M42 + 0.5f * (MathF.Abs(m.M12) + height * MathF.Abs(m.M22) + MathF.Abs(m.M32));
    }

    private static float BoundingRadius(MeshRenderer renderer)
    {
        var scale = renderer.Transform.LossyScale;
        return 0.5f * (renderer.Size * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z))).Length();
    }

    private void RunPasses(DrawStage stage)
    {
        var passes = DrawPasses.For(stage);
        for (var i = 0; i < passes.Count; i++)
        {
            try
            {
                passes[i].Draw(_context);
            }
            catch (Exception e)
            {
                // A broken pass would fail every frame; report it once and keep drawing the rest.
                if (_failedPasses.Add(passes[i])) Debug.LogException(e);
            }
        }
    }

    private void CaptureScreenshot(string path)
    {
        _screenshotPath = null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            if (!Raylib.ExportImage(image, path)) throw new IOException("the image could not be written");
            LastScreenshot = path;
            ScreenshotError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"The screenshot could not be saved to {path}: {e.Message}";
            Debug.LogError(ScreenshotError);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
