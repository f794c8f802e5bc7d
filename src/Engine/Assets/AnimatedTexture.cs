namespace Engine.Assets;

/// <summary>The frames of an animated picture as textures, each with its delay, and which frame shows when.</summary>
public sealed class AnimatedTexture
{
    private readonly AnimatedTextureFrame[] _frames;

    public AnimatedTexture(string name, IEnumerable<AnimatedTextureFrame> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        Name = name ?? "";
        _frames = frames.ToArray();
        if (_frames.Length == 0) throw new ArgumentException("An animated texture needs at least one frame.", nameof(frames));
        foreach (var frame in _frames)
        {
            ArgumentNullException.ThrowIfNull(frame.Texture, nameof(frames));
            ArgumentOutOfRangeException.ThrowIfNegative(frame.DelayMilliseconds, nameof(frames));
            TotalMilliseconds += frame.DelayMilliseconds;
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatedTextureFrame> Frames => _frames;

    public int FrameCount => _frames.Length;

    /// <summary>One pass over all frames.</summary>
    public int TotalMilliseconds { get; }

    /// <summary>Decodes every frame of a GIF. Must run on the main thread (it makes textures).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a GIF, the GIF has no frame, or it is damaged.</exception>
    public static AnimatedTexture FromGif(byte[] data, string name = "") => FromFrames(GifDecoder.DecodeAll(data), name);

    /// <summary>Makes the textures of frames decoded earlier (for example on a worker thread).</summary>
    public static AnimatedTexture FromFrames(IReadOnlyList<GifFrame> frames, string name = "")
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count == 0) throw new InvalidDataException("The GIF has no frame.");
        var made = new AnimatedTextureFrame[frames.Count];
        for (var i = 0; i < made.Length; i++)
            made[i] = new AnimatedTextureFrame(frames[i].ToTexture($"{name}#{i}"), frames[i].DelayMilliseconds);
        return new AnimatedTexture(name, made);
    }

    /// <summary>
    /// The frame showing <paramref name="seconds"/> after the start, playing in a loop: frame i shows from the sum of the
    /// delays before it until that sum plus its own delay.
    /// </summary>
    public int FrameIndexAt(double seconds)
    {
        if (TotalMilliseconds == 0 || seconds <= 0 || double.IsNaN(seconds)) return 0;
        var within = (long)(seconds * 1000) % TotalMilliseconds;
        for (var i = 0; i < _frames.Length; i++)
        {
            within -= _frames[i].DelayMilliseconds;
            if (within < 0) return i;
        }
        return _frames.Length - 1;
    }

    public Texture2D TextureAt(double seconds) => _frames[FrameIndexAt(seconds)].Texture;

    /// <summary>Destroys every frame's texture.</summary>
    public void Destroy()
    {
        foreach (var frame in _frames) EngineObject.Destroy(frame.Texture);
    }
}
