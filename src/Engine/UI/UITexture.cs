namespace Engine.UI;

/// <summary>
/// Pixels that UI draws from: RGBA, 8 bits per channel, rows from the top. The backend uploads them on first use
/// and again after <see cref="Invalidate"/>.
/// </summary>
public sealed class UITexture
{
    private readonly Func<byte[]> _pixels;

    public UITexture(int width, int height, Func<byte[]> pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = pixels ?? throw new ArgumentNullException(nameof(pixels));
    }

    public static UITexture White { get; } = new(1, 1, () => [255, 255, 255, 255]);

    public int Width { get; }

    public int Height { get; }

    /// <summary>Increases when the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Where the backend keeps its copy, set by the backend.</summary>
    internal object? BackendHandle { get; set; }

    public byte[] GetPixels()
    {
        var pixels = _pixels();
        if (pixels.Length != Width * Height * 4)
            throw new InvalidOperationException($"Expected {Width * Height * 4} bytes of RGBA, got {pixels.Length}.");
        return pixels;
    }

    public void Invalidate() => Version++;
}
