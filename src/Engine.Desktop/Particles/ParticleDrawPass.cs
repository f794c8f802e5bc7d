using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Particles;
using Raylib_cs;

namespace Engine.Desktop.Particles;

/// <summary>
/// Draws every live particle as a soft round camera-facing quad, after the scene's meshes: all
/// emitters' particles are sorted farthest first and sent as one alpha-blended batch with depth
/// test on and depth writes off.
/// </summary>
public sealed class ParticleDrawPass : IDrawPass
{
    private const int TextureSize = 64;

    private static ParticleDrawPass? _installed;

    private SortItem[] _items = new SortItem[256];
    private Texture2D _texture;
    private DrawContext? _textureOwner;

    public DrawStage Stage => DrawStage.World;

    /// <summary>After the scene's meshes and before world-space canvases, which draw on top.</summary>
    public int Order => 100;

    /// <summary>Particles drawn last frame.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Adds the one shared particle pass to the renderer; calling again does nothing.</summary>
    public static ParticleDrawPass Install()
    {
        _installed ??= new ParticleDrawPass();
        DrawPasses.Add(_installed);
        return _installed;
    }

    public void Draw(DrawContext context)
    {
        var count = Gather(context.CameraPosition, context.CameraForward, context.Camera?.NearClipPlane ?? 0.01f);
        DrawnCount = count;
        if (count == 0) return;
        Array.Sort(_items, 0, count);

        // Each window has its own GL context, and with it its own renderer context.
        if (_textureOwner != context)
        {
            _texture = CreateSoftDot();
            _textureOwner = context;
        }
        var texture = _texture;
        var right = context.CameraRight;
        var up = context.CameraUp;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            ref readonly var item = ref _items[i];
            var halfRight = right * (item.Size * 0.5f);
            var halfUp = up * (item.Size * 0.5f);
            // Keeps the batch from overflowing; a flush restores the texture and mode.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(item.R, item.G, item.B, item.A);
            Vertex(item.Position - halfRight - halfUp, 0f, 1f);
            Vertex(item.Position + halfRight - halfUp, 1f, 1f);
            Vertex(item.Position + halfRight + halfUp, 1f, 0f);
            Vertex(item.Position - halfRight + halfUp, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private int Gather(Vector3 cameraPosition, Vector3 cameraForward, float near)
    {
        var emitters = ParticleEmitter.AllEnabled;
        var count = 0;
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.ParticleCount == 0 || !emitter.IsActiveAndEnabled) continue;
            var local = emitter.SimulationSpace == ParticleSpace.Local;
            var toWorld = emitter.Transform.LocalToWorld;
            foreach (ref readonly var particle in emitter.Particles)
            {
                if (particle.Color.A <= 0f || particle.Size <= 0f) continue;
                var position = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
                var depth = Vector3.Dot(position - cameraPosition, cameraForward);
                if (depth < near) continue;
                if (count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                _items[count++] = new SortItem(position, depth, particle.Size, particle.Color);
            }
        }
        return count;
    }

    private static Texture2D CreateSoftDot()
    {
        // Fades to transparent white, not transparent black, so blended edges do not darken.
        var image = Raylib.GenImageGradientRadial(TextureSize, TextureSize, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static void Vertex(Vector3 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    /// <summary>Orders farthest first; sorting by the struct's own comparison allocates nothing.</summary>
    private readonly struct SortItem : IComparable<SortItem>
    {
        public readonly Vector3 Position;
        public readonly float Depth;
        public readonly float Size;
        public readonly byte R, G, B, A;

        public SortItem(Vector3 position, float depth, float size, Color color)
        {
            Position = position;
            Depth = depth;
            Size = size;
            R = ToByte(color.R);
            G = ToByte(color.G);
            B = ToByte(color.B);
            A = ToByte(color.A);
        }

        public int CompareTo(SortItem other) => other.Depth.CompareTo(Depth);

        private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
    }
}
