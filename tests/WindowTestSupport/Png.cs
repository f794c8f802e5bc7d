using Engine;
using StbImageSharp;

namespace WindowTestSupport;

/// <summary>A decoded screenshot, read pixel by pixel from the top-left corner.</summary>
public sealed class Png
{
    private readonly ImageResult _image;

    private Png(ImageResult image) => _image = image;

    public int Width => _image.Width;

    public int Height => _image.Height;

    public static Png Load(string path) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
        }
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> per channel of the colour.</summary>
    public bool IsNear(int x, int y, Color expected, int tolerance = 40)
    {
        var (r, g, b) = this[x, y];
        return Math.Abs(r - expected.R * 255) <= tolerance
               && Math.Abs(g - expected.G * 255) <= tolerance
               && Math.Abs(b - expected.B * 255) <= tolerance;
    }

    public string Describe(int x, int y) => $"({x}, {y}) is {this[x, y]}";
}
