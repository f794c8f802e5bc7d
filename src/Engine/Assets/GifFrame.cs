namespace Engine.Assets;

/// <summary>One decoded GIF frame: the whole canvas as RGBA (rows from the top) and how long it shows.</summary>
public sealed class GifFrame(int width, int height, int delayMilliseconds, byte[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public int DelayMilliseconds { get; } = delayMilliseconds;

    /// <summary>Width × height × 4 bytes of RGBA; this frame's own copy.</summary>
    public byte[] Pixels { get; } = pixels;

    /// <summary>A texture of this frame (point filtered, clamped: frames are shown at their own size).</summary>
    public Texture2D ToTexture(string name = "")
    {
        var texture = Texture2D.FromPixels(Width, Height, Pixels, name);
        texture.FilterMode = FilterMode.Point;
        texture.WrapMode = TextureWrapMode.Clamp;
        return texture;
    }
}
