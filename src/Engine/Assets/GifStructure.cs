namespace Engine.Assets;

/// <summary>
/// Walks a GIF's blocks without decoding pixels: how many frames are whole, and where the stream is damaged.
/// The pixel decoder is lenient with cut streams, so this walk is what makes damage an error.
/// </summary>
internal readonly record struct GifStructure(int Width, int Height, int CompleteFrames, string? Damage)
{
    private const byte ExtensionIntroducer = 0x21;
    private const byte ImageSeparator = 0x2C;
    private const byte Trailer = 0x3B;

    /// <summary>Null when the bytes do not start like a GIF at all.</summary>
    public static GifStructure? Scan(ReadOnlySpan<byte> data)
    {
        if (data.Length < 13 || !(data.StartsWith("GIF87a"u8) || data.StartsWith("GIF89a"u8))) return null;
        var width = data[6] | (data[7] << 8);
        var height = data[8] | (data[9] << 8);
        var position = 13;
        if ((data[10] & 0x80) != 0) position += ColorTableLength(data[10]);
        var frames = 0;
        while (true)
        {
            if (position > data.Length) return new GifStructure(width, height, frames, "The stream ends inside the colour table.");
            // A stream that stops between blocks is taken as ending there: many files lack the trailer.
            if (position == data.Length) return new GifStructure(width, height, frames, null);
            var introducer = data[position++];
            switch (introducer)
            {
                case Trailer:
                    return new GifStructure(width, height, frames, null);
                case ExtensionIntroducer:
                    if (position >= data.Length || !SkipSubBlocks(data, ref position, position + 1))
                        return new GifStructure(width, height, frames, $"The stream ends inside an extension after frame {frames}.");
                    break;
                case ImageSeparator:
                    if (position + 9 > data.Length)
                        return new GifStructure(width, height, frames, $"The stream ends inside frame {frames + 1}.");
                    var packed = data[position + 8];
                    position += 9;
                    if ((packed & 0x80) != 0) position += ColorTableLength(packed);
                    if (position >= data.Length)
                        return new GifStructure(width, height, frames, $"The stream ends inside frame {frames + 1}.");
                    var minimumCodeSize = data[position];
                    if (minimumCodeSize is < 1 or > 11)
                        return new GifStructure(width, height, frames, $"Frame {frames + 1} has an invalid code size {minimumCodeSize}.");
                    if (!SkipSubBlocks(data, ref position, position + 1))
                        return new GifStructure(width, height, frames, $"The stream ends inside frame {frames + 1}.");
                    frames++;
                    break;
                default:
                    return new GifStructure(width, height, frames, $"Unexpected block 0x{introducer:X2} at byte {position - 1}, after frame {frames}.");
            }
        }
    }

    private static int ColorTableLength(byte packed) => 3 * (1 << ((packed & 0x07) + 1));

    /// <summary>Skips size-prefixed sub-blocks starting at <paramref name="start"/> up to the empty one; false when cut.</summary>
    private static bool SkipSubBlocks(ReadOnlySpan<byte> data, ref int position, int start)
    {
        var at = start;
        while (true)
        {
            if (at >= data.Length) return false;
            var size = data[at++];
            if (size == 0) break;
            at += size;
        }
        position = at;
        return true;
    }
}
