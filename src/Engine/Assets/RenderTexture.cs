namespace Engine.Assets;

/// <summary>
/// A render target: a pixel buffer that a renderer or a video player writes. The buffer exists from
/// <see cref="Create"/> (or first use) until <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private const int TemporaryPoolLimit = 8;
    private static List<RenderTexture> FreeTemporaries => EngineContext.Current.Registries.FreeTemporaries;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32, bool linear = false)
        : base(width, height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(depth);
        Depth = depth;
        Format = format;
        IsLinear = linear;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Bits of the depth buffer (0 for none). Kept for the renderer; this buffer holds colour only.</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    public bool IsLinear { get; }

    public int AntiAliasing { get; set; } = 1;

    public bool IsCreated => HasPixelBuffer;

    /// <summary>Made by <see cref="GetTemporary"/>.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>Allocates the buffer (transparent black); true when it exists afterwards.</summary>
    public bool Create()
    {
        if (!HasPixelBuffer)
        {
            AllocatePixels();
            MarkChanged();
        }
        return true;
    }

    /// <summary>Frees the buffer; the next use creates a new one.</summary>
    public void Release()
    {
        if (!HasPixelBuffer) return;
        ReleasePixels();
        MarkChanged();
    }

    /// <summary>A render target from a pool, for short use; hand it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(
        int width,
        int height,
        int depth = 0,
        RenderTextureFormat format = RenderTextureFormat.ARGB32,
        bool linear = false,
        int antiAliasing = 1)
    {
        for (var i = FreeTemporaries.Count - 1; i >= 0; i--)
        {
            var free = FreeTemporaries[i];
            if (free.Width != width || free.Height != height || free.Depth != depth || free.Format != format ||
                free.IsLinear != linear || free.AntiAliasing != antiAliasing) continue;
            FreeTemporaries.RemoveAt(i);
            free.Fill(Color.Clear);
            return free;
        }
        return new RenderTexture(width, height, depth, format, linear) { AntiAliasing = antiAliasing, IsTemporary = true, Name = "Temporary" };
    }

    /// <summary>Returns a temporary target to the pool; others and ones already returned are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.IsTemporary || texture.IsDestroyed || FreeTemporaries.Contains(texture)) return;
        if (FreeTemporaries.Count < TemporaryPoolLimit) FreeTemporaries.Add(texture);
        else texture.Release();
    }

    protected override void EnsurePixels()
    {
        if (!HasPixelBuffer) Create();
    }
}
