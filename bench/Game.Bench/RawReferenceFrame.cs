using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace Game.Bench;

/// <summary>
/// The yardstick of the windowed frame: the same meshes the game draws this frame (every opaque mesh renderer in
/// view, the ground's layers included, each with its matrix and colour) drawn by plain Raylib, one DrawMesh each with
/// Raylib's default material, from the main camera. Its frames alternate with the game's in the same window.
/// </summary>
internal sealed class RawReferenceFrame : IDisposable
{
    private const double GoalRatio = 2;

    private readonly RaylibBackend _window;
    private Material _material;

    public RawReferenceFrame(RaylibBackend window)
    {
        _window = window;
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Meshes drawn by the last reference frame.</summary>
    public int DrawnMeshCount { get; private set; }

    /// <summary>Times <paramref name="frames"/> of the game (through <paramref name="gameFrame"/>) and of the reference, in turn.</summary>
    public (double[] Game, double[] Reference) MeasureInTurn(int frames, Action gameFrame)
    {
        var game = new double[frames];
        var reference = new double[frames];
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            gameFrame();
            game[i] = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            Draw();
            reference[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(game);
        Array.Sort(reference);
        return (game, reference);
    }

    /// <summary>Measures the game's frames and the reference's in turn and prints them side by side with their ratio.</summary>
    public static void Report(string label, RaylibBackend window, int frames, Action gameFrame)
    {
        using var reference = new RawReferenceFrame(window);
        var (game, raw) = reference.MeasureInTurn(frames, gameFrame);
        var gameMedian = game[frames / 2];
        var rawMedian = raw[frames / 2];
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{label}: game frame median {gameMedian:F2} ms ({window.DrawnMeshCount} meshes drawn), 95th {game[frames * 95 / 100]:F2} ms; " +
            $"raw Raylib drawing the same meshes over the same ground {rawMedian:F2} ms ({reference.DrawnMeshCount} meshes), 95th {raw[frames * 95 / 100]:F2} ms; " +
            $"{gameMedian / rawMedian:F2}x the reference over {frames} frames in turn (goal at most {GoalRatio:F0}x: {(gameMedian <= GoalRatio * rawMedian ? "met" : "NOT met")})"));
    }

    public void Dispose() => Raylib.UnloadMaterial(_material);

    private unsafe void Draw()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("The scene has no main camera.");
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var view = new Camera3D(eye, eye + forward, camera.Transform.Up, camera.FieldOfView, CameraProjection.Perspective);
        // Half the diagonal field of view: a renderer whose sphere lies wholly outside that cone is not drawn.
        var aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        var halfTan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var halfDiagonal = MathF.Atan(halfTan * MathF.Sqrt(1 + aspect * aspect));
        var drawn = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(view);
        foreach (var renderer in MeshRenderer.Active)
        {
            var color = renderer.EffectiveColor;
            if (color.A < 1f || renderer.SharedMaterial.Reveal <= 0f) continue;
            var toCentre = renderer.WorldCenter - eye;
            var distance = toCentre.Length();
            var scale = renderer.Transform.LossyScale;
            var radius = 0.5f * (renderer.Size * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z))).Length();
            if (distance > radius)
            {
                var angle = MathF.Acos(Math.Clamp(Vector3.Dot(toCentre / distance, forward), -1f, 1f));
                if (angle - MathF.Asin(Math.Min(1f, radius / distance)) > halfDiagonal) continue;
            }
            var aspectRatio = renderer.Primitive == PrimitiveType.Capsule ? PrimitiveMeshes.CapsuleAspect(renderer.Size) : 1f;
            var mesh = _window.Meshes.Get(renderer.Primitive, aspectRatio);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
                (byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)255);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(renderer.MeshToWorld));
            drawn++;
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        DrawnMeshCount = drawn;
    }
}
