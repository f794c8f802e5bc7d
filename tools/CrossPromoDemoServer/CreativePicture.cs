/*
 * Draws a game's picture and encodes it as PNG when it is first asked for, then serves it from a
 * cache. An instance has one fixed size, so the game's slug is enough as the key.
 */
using System.Collections.Concurrent;
using StbImageWriteSharp;

namespace CrossPromoDemoServer;

/// <summary>A picture creative of one size: the game's background colour with its shape in the middle and a border.</summary>
public sealed class CreativePicture(string fileName, int width, int height)
{
    private readonly ConcurrentDictionary<string, byte[]> _made = new(StringComparer.Ordinal);

    public string FileName { get; } = fileName;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Png(DemoGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        // Simultaneous first requests may each draw, but one result is kept. Callers share that
        // array and must not change it.
        return _made.GetOrAdd(game.Slug, _ => Draw(game));
    }

    private byte[] Draw(DemoGame game)
    {
        var pixels = new byte[Width * Height * 4];
        // For 320x50 this gives a border of 50 / 16 = 3 pixels and a radius of 17.5.
        var border = Math.Max(2, Math.Min(Width, Height) / 16);
        var radius = Math.Min(Width, Height) * 0.35f;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var edge = x < border || y < border || x >= Width - border || y >= Height - border;
                var inside = Inside(game.Shape, x + 0.5f - Width / 2f, y + 0.5f - Height / 2f, radius);
                Put(pixels, (y * Width + x) * 4, edge || inside ? game.Foreground : game.Background);
            }
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>
    /// Offsets are from the centre with y growing downwards, so the triangle in the default case
    /// has its tip at -radius and its base at 0.7 radius.
    /// </summary>
    internal static bool Inside(PictureShape shape, float dx, float dy, float radius) => shape switch
    {
        PictureShape.Circle => dx * dx + dy * dy <= radius * radius,
        PictureShape.Diamond => MathF.Abs(dx) + MathF.Abs(dy) <= radius,
        PictureShape.Square => MathF.Abs(dx) <= radius * 0.8f && MathF.Abs(dy) <= radius * 0.8f,
        _ => dy <= radius * 0.7f && dy >= -radius && MathF.Abs(dx) <= (dy + radius) * 0.6f,
    };

    private static void Put(byte[] pixels, int at, uint argb)
    {
        // Reorders ARGB into the RGBA bytes the encoder is told to expect: 0xFF3A8FD9 becomes 3A
        // 8F D9 FF.
        pixels[at] = (byte)(argb >> 16);
        pixels[at + 1] = (byte)(argb >> 8);
        pixels[at + 2] = (byte)argb;
        pixels[at + 3] = (byte)(argb >> 24);
    }
}
