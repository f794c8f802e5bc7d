/*
 * Finds a movie's length by hopping from box header to box header, seeking over the contents.
 * TryReadLength looks for moov, then for mvhd inside it, and divides the duration there by its
 * timescale. The steps share the stream's position, so their order matters: each search leaves it
 * just past the found header, where the next step starts. A stream that ends early gives false,
 * because ReadExactly then throws an EndOfStreamException, which is an IOException.
 */
using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>Reads a clip's length from the movie header box of an MP4 / QuickTime file, without decoding anything.</summary>
internal static class Mp4Header
{
    /// <summary>
    /// Limits the headers read in one search, so a file of countless tiny boxes cannot hold up the
    /// caller.
    /// </summary>
    private const int MaximumBoxes = 4096;

    public static bool TryReadLength(Stream stream, out double seconds)
    {
        seconds = 0;
        try
        {
            return TryFindBox(stream, stream.Length, "moov"u8, out var moovEnd) &&
                   TryFindBox(stream, moovEnd, "mvhd"u8, out _) &&
                   TryReadMovieHeader(stream, out seconds);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Moves past the header of the first box of <paramref name="type"/> before <paramref name="end"/>.</summary>
    private static bool TryFindBox(Stream stream, long end, ReadOnlySpan<byte> type, out long boxEnd)
    {
        Span<byte> header = stackalloc byte[16];
        for (var boxes = 0; boxes < MaximumBoxes && stream.Position + 8 <= end; boxes++)
        {
            var start = stream.Position;
            stream.ReadExactly(header[..8]);
            long size = BinaryPrimitives.ReadUInt32BigEndian(header);
            if (size == 1)
            {
                if (stream.Position + 8 > end) break;
                stream.ReadExactly(header.Slice(8, 8));
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(header[8..]);
            }
            else if (size == 0)
            {
                // Size 0 marks a box that runs to the end of the range being searched.
                size = end - start;
            }
            var headerLength = stream.Position - start;
            // A size smaller than its own header, such as 4 against 8 bytes, would move the search
            // backwards or keep it in place.
            if (size < headerLength || start + size > end) break;
            if (header.Slice(4, 4).SequenceEqual(type))
            {
                boxEnd = start + size;
                return true;
            }
            stream.Position = start + size;
        }
        boxEnd = 0;
        return false;
    }

    private static bool TryReadMovieHeader(Stream stream, out double seconds)
    {
        seconds = 0;
        Span<byte> body = stackalloc byte[32];
        stream.ReadExactly(body[..4]);
        var version = body[0];
        // Version 1 has 8-byte creation and modification times and duration (8 + 8 + 4 + 8 = 28);
        // otherwise all four fields take 4 bytes (16).
        var length = version == 1 ? 28 : 16;
        stream.ReadExactly(body[..length]);
        uint timescale;
        ulong duration;
        if (version == 1)
        {
            timescale = BinaryPrimitives.ReadUInt32BigEndian(body[16..]);
            duration = BinaryPrimitives.ReadUInt64BigEndian(body[20..]);
        }
        else
        {
            timescale = BinaryPrimitives.ReadUInt32BigEndian(body[8..]);
            duration = BinaryPrimitives.ReadUInt32BigEndian(body[12..]);
        }
        // A duration of all ones means unknown. Otherwise 5500 units at timescale 1000 give 5.5
        // seconds.
        if (timescale == 0 || duration == 0 || duration == uint.MaxValue || duration == ulong.MaxValue) return false;
        seconds = (double)duration / timescale;
        return true;
    }
}
