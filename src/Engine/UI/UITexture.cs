namespace Engine.UI;

/// <summary>
/// Pixels that UI draws from: RGBA, 8 bits per channel, rows from the top. The backend uploads them on first use
/// and again after <see cref="Invalidate"/>.
/// </summary>
public sealed class UITexture
{
    private readonly Func<byte[]>? _pixels;

    public UITexture(int width, int height, Func<byte[]> pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = pixels ?? throw new ArgumentNullException(nameof(pixels));
    }

    private UITexture(int width, int height, object backendHandle)
    {
        Width = width;
        Height = height;
        BackendHandle = backendHandle;
    }

    public static UITexture White { get; } = new(1, 1, () => [255, 255, 255, 255]);

    public int Width { get; }

    public int Height { get; }

    /// <summary>Increases when the pixels change.</summary>
    public int Version { get; private set; }

    public bool HasPixels => _pixels is not null;

    /// <summary>The backend's uploaded texture, set by the backend.</summary>
    internal object? BackendHandle { get; set; }

    internal int BackendVersion { get; set; } = -1;

    public byte[] GetPixels()
    {
        if (_pixels is null) throw new InvalidOperationException("This texture lives in the backend only.");
        var pixels = _pixels();
        if (pixels.Length != Width * Height * 4)
            throw new InvalidOperationException($"Expected {Width * Height * 4} bytes of RGBA, got {pixels.Length}.");
        return pixels;
    }

    public void Invalidate() => Version++;

    /// <summary>Wraps a texture the backend already holds (a font atlas, for example).</summary>
    internal static UITexture FromBackend(int width, int height, object backendHandle) => new(width, height, backendHandle);
}
