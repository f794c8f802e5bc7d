using System.Numerics;
using System.Runtime.InteropServices;
using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// Pixels the renderer can draw: RGBA, 8 bits a channel, rows from the top. <see cref="Version"/> increases on every
/// change, so a backend uploads a texture on first use and again only when the version moved.
/// </summary>
public abstract class Texture : EngineObject
{
    /// <summary>The largest side a texture may have.</summary>
    public const int MaximumSize = 16384;

    private byte[] _pixels = [];
    private UITexture? _uiTexture;

    protected Texture(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Increases whenever the pixels or the size change.</summary>
    public int Version { get; private set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Width × height × 4 bytes of RGBA, rows from the top.</summary>
    public ReadOnlySpan<byte> PixelData
    {
        get
        {
            EnsurePixels();
            return _pixels;
        }
    }

    /// <summary>The backend's copy of this texture, kept here by the backend.</summary>
    internal object? BackendHandle { get; set; }

    internal int BackendVersion { get; set; } = -1;

    /// <summary>The colour at (x, y), y counted from the top row.</summary>
    public Color GetPixel(int x, int y)
    {
        var at = PixelOffset(x, y);
        var pixels = PixelData;
        return new Color(pixels[at] / 255f, pixels[at + 1] / 255f, pixels[at + 2] / 255f, pixels[at + 3] / 255f);
    }

    /// <summary>Copies the pixels out (RGBA, rows from the top).</summary>
    public byte[] GetPixelData() => PixelData.ToArray();

    /// <summary>
    /// The picture as the UI draws it. It follows every change of the pixels; after a change of size (or a released
    /// render target) a new one is made, and earlier ones keep the picture they had.
    /// </summary>
    public UITexture AsUITexture()
    {
        EnsurePixels();
        if (_uiTexture is null)
        {
            var pixels = _pixels;
            _uiTexture = new UITexture(Width, Height, () => pixels);
        }
        return _uiTexture;
    }

    /// <summary>A UI sprite showing this texture, or the <paramref name="rect"/> of it (pixels from the top-left).</summary>
    public Sprite CreateSprite(string? name = null, Rect? rect = null, Vector4 border = default) =>
        new(name ?? Name, AsUITexture(), rect, border);

    public void SetPixel(int x, int y, Color color)
    {
        EnsurePixels();
        Encode(color, _pixels.AsSpan(PixelOffset(x, y), 4));
        MarkChanged();
    }

    /// <summary>Replaces every pixel: width × height × 4 bytes of RGBA, rows from the top.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"Expected {Width * Height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        EnsurePixels();
        rgba.CopyTo(_pixels);
        MarkChanged();
    }

    public void Fill(Color color) => FillRect(0, 0, Width, Height, color);

    /// <summary>Paints a rectangle (x, y from the top-left corner); parts outside the texture are skipped.</summary>
    public void FillRect(int x, int y, int width, int height, Color color)
    {
        var left = Math.Max(0, x);
        var top = Math.Max(0, y);
        var right = Math.Min(Width, x + width);
        var bottom = Math.Min(Height, y + height);
        if (right <= left || bottom <= top) return;
        EnsurePixels();
        Span<byte> rgba = stackalloc byte[4];
        Encode(color, rgba);
        var value = BitConverter.ToUInt32(rgba);
        for (var row = top; row < bottom; row++)
        {
            var start = (row * Width + left) * 4;
            MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan(start, (right - left) * 4)).Fill(value);
        }
        MarkChanged();
    }

    internal static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaximumSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaximumSize);
    }

    /// <summary>Makes sure a pixel buffer exists before it is read or written.</summary>
    protected virtual void EnsurePixels()
    {
        if (_pixels.Length == 0) AllocatePixels();
    }

    protected bool HasPixelBuffer => _pixels.Length > 0;

    protected void AllocatePixels() => SwapBuffer(new byte[Width * Height * 4]);

    protected void ReleasePixels() => SwapBuffer([]);

    /// <summary>Takes <paramref name="pixels"/> as the new buffer (no copy) at a new size.</summary>
    protected void ReplacePixels(int width, int height, byte[] pixels)
    {
        CheckSize(width, height);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        SwapBuffer(pixels);
        MarkChanged();
    }

    protected void MarkChanged()
    {
        Version++;
        _uiTexture?.Invalidate();
    }

    private void SwapBuffer(byte[] pixels)
    {
        _pixels = pixels;
        _uiTexture = null;
    }

    private int PixelOffset(int x, int y)
    {
        if ((uint)x >= (uint)Width) throw new ArgumentOutOfRangeException(nameof(x), x, $"Outside 0..{Width - 1}.");
        if ((uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(y), y, $"Outside 0..{Height - 1}.");
        return (y * Width + x) * 4;
    }

    private static void Encode(Color color, Span<byte> rgba)
    {
        rgba[0] = ToByte(color.R);
        rgba[1] = ToByte(color.G);
        rgba[2] = ToByte(color.B);
        rgba[3] = ToByte(color.A);
    }

    private static byte ToByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
