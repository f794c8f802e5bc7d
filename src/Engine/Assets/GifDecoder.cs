using System.Diagnostics.CodeAnalysis;
using StbImageSharp;

namespace Engine.Assets;

/// <summary>
/// Reads a GIF frame by frame, each with its delay. Safe to use on a worker thread. A damaged stream gives the
/// frames before the damage and then an <see cref="InvalidDataException"/>. Reading stops quietly at a frame count
/// and a pixel budget, so a hostile file cannot take unbounded time or memory; the frames read until then stay valid.
/// </summary>
public sealed class GifDecoder : IDisposable
{
    /// <summary>The most frames read from one file by default.</summary>
    public const int MaximumFrames = 300;

    /// <summary>The most pixels (frames read × canvas size) read from one file by default: 64 MiB of RGBA.</summary>
    public const long MaximumPixels = 16L * 1024 * 1024;

    private readonly GifStructure _structure;
    private readonly int _maximumFrames;
    private readonly long _maximumPixels;
    private readonly MemoryStream _stream;
    private IEnumerator<AnimatedFrameResult>? _frames;
    private int _read;
    private bool _finished;

    /// <exception cref="InvalidDataException">The bytes are not a GIF.</exception>
    public GifDecoder(byte[] data, int maximumFrames = MaximumFrames, long maximumPixels = MaximumPixels)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(maximumFrames);
        ArgumentOutOfRangeException.ThrowIfNegative(maximumPixels);
        _maximumFrames = maximumFrames;
        _maximumPixels = maximumPixels;
        _structure = GifStructure.Scan(data) ?? throw new InvalidDataException("The bytes are not a GIF image.");
        _stream = new MemoryStream(data, writable: false);
    }

    /// <summary>The size of the GIF's canvas, which every frame has.</summary>
    public int Width => _structure.Width;

    public int Height => _structure.Height;

    /// <summary>Frames read so far.</summary>
    public int FramesRead => _read;

    /// <summary>Reading ended at the frame count or the pixel budget, with frames of the file left unread.</summary>
    public bool StoppedAtLimit { get; private set; }

    /// <summary>Reads the next frame; false when there are no more.</summary>
    /// <exception cref="InvalidDataException">The stream is damaged at this frame.</exception>
    public bool TryReadNextFrame([NotNullWhen(true)] out GifFrame? frame)
    {
        frame = null;
        if (_finished) return false;
        if (_read >= _structure.CompleteFrames)
        {
            _finished = true;
            if (_structure.Damage is not null) throw new InvalidDataException("The GIF is damaged. " + _structure.Damage);
            return false;
        }
        if (_read >= _maximumFrames || (_read + 1L) * _structure.Width * _structure.Height > _maximumPixels)
        {
            _finished = true;
            StoppedAtLimit = true;
            return false;
        }
        try
        {
            _frames ??= ImageResult.AnimatedGifFramesFromStream(_stream, ColorComponents.RedGreenBlueAlpha).GetEnumerator();
            if (!_frames.MoveNext()) throw new InvalidDataException($"Frame {_read + 1} of the GIF cannot be decoded.");
            var decoded = _frames.Current;
            // The decoder draws every frame onto one shared canvas, so each frame takes a copy.
            frame = new GifFrame(decoded.Width, decoded.Height, decoded.DelayInMs, decoded.Data.ToArray());
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            _finished = true;
            throw new InvalidDataException($"Frame {_read + 1} of the GIF cannot be decoded: {e.Message}", e);
        }
        catch (InvalidDataException)
        {
            _finished = true;
            throw;
        }
        _read++;
        return true;
    }

    /// <summary>Every frame in order, up to the default limits.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a GIF or the stream is damaged.</exception>
    public static List<GifFrame> DecodeAll(byte[] data)
    {
        using var decoder = new GifDecoder(data);
        var frames = new List<GifFrame>();
        while (decoder.TryReadNextFrame(out var frame)) frames.Add(frame);
        return frames;
    }

    public void Dispose()
    {
        _frames?.Dispose();
        _stream.Dispose();
        _finished = true;
    }
}
