namespace Engine.Assets;

/// <summary>A picture in memory: made blank at a size, filled from PNG, JPEG or GIF bytes, or painted pixel by pixel.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height)
        : this(width, height, TextureFormat.RGBA32, mipCount: -1, linear: false)
    {
    }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain = true, bool linear = false)
        : this(width, height, format, mipChain ? -1 : 1, linear)
    {
    }

    /// <param name="mipCount">Mip levels wanted; -1 for a full chain.</param>
    public Texture2D(int width, int height, TextureFormat format, int mipCount, bool linear)
        : base(width, height)
    {
        Format = format;
        RequestedMipCount = mipCount;
        IsLinear = linear;
    }

    /// <summary>The format asked for; <see cref="TextureFormat.RGBA32"/> once an image was loaded.</summary>
    public TextureFormat Format { get; private set; }

    public bool IsLinear { get; }

    /// <summary>Mip levels the texture was made with: -1 stands for a full chain.</summary>
    public int RequestedMipCount { get; }

    /// <summary>Mip levels a backend should build for the current size.</summary>
    public int MipmapCount => RequestedMipCount switch
    {
        < 0 => FullMipChainLength(Width, Height),
        0 => 1,
        _ => Math.Min(RequestedMipCount, FullMipChainLength(Width, Height)),
    };

    /// <summary>Why the last <see cref="LoadImage"/> failed; empty after a success.</summary>
    public string LastLoadError { get; private set; } = "";

    /// <summary>Whether the desktop backend keeps textures of this format as they are (else they are decompressed).</summary>
    public static bool SupportsFormat(TextureFormat format) => format is
        TextureFormat.Alpha8 or TextureFormat.RGB24 or TextureFormat.RGBA32 or TextureFormat.ARGB32 or
        TextureFormat.RGB565 or TextureFormat.R16 or TextureFormat.RGBA4444 or TextureFormat.BGRA32 or
        TextureFormat.RG16 or TextureFormat.R8 or TextureFormat.RG32;

    /// <summary>
    /// Replaces the texture with a PNG, JPEG or GIF (first frame) picture, taking its size. Other or damaged bytes
    /// leave the texture as it was, return false and say why in <see cref="LastLoadError"/>.
    /// </summary>
    public bool LoadImage(byte[]? data)
    {
        if (!ImageDecoding.TryDecode(data, out var width, out var height, out var rgba, out var error))
        {
            LastLoadError = error;
            return false;
        }
        LastLoadError = "";
        Format = TextureFormat.RGBA32;
        ReplacePixels(width, height, rgba);
        return true;
    }

    /// <summary>A new texture from PNG, JPEG or GIF bytes, or null when they cannot be decoded.</summary>
    public static Texture2D? FromImage(byte[]? data, string name = "")
    {
        var texture = new Texture2D(1, 1) { Name = name };
        return texture.LoadImage(data) ? texture : null;
    }

    /// <summary>A new texture holding <paramref name="rgba"/> (width × height × 4 bytes, rows from the top), copied.</summary>
    public static Texture2D FromPixels(int width, int height, ReadOnlySpan<byte> rgba, string name = "")
    {
        var texture = new Texture2D(width, height) { Name = name };
        texture.SetPixelData(rgba);
        return texture;
    }

    /// <summary>A new texture that takes <paramref name="rgba"/> as its buffer, without a copy.</summary>
    internal static Texture2D Adopt(int width, int height, byte[] rgba, string name)
    {
        var texture = new Texture2D(1, 1) { Name = name };
        texture.ReplacePixels(width, height, rgba);
        return texture;
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        ReplacePixels(width, height, new byte[width * height * 4]);
    }

    private static int FullMipChainLength(int width, int height) =>
        (int)Math.Floor(Math.Log2(Math.Max(width, height))) + 1;
}
