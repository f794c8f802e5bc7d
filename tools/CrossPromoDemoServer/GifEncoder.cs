namespace CrossPromoDemoServer;

/// <summary>
/// Writes small GIF89a files from palette indices. The LZW stream sends every pixel as a literal code and clears
/// the table before it would grow, so the code width never changes: larger than a full encoder's output, but short
/// and plainly correct. The file loops forever.
/// </summary>
public static class GifEncoder
{
    /// <param name="palette">At most 256 colours as 0xRRGGBB.</param>
    /// <param name="frames">Each frame's width × height palette indices, rows from the top, and its delay in hundredths of a second.</param>
    public static byte[] Encode(int width, int height, IReadOnlyList<uint> palette, IReadOnlyList<(byte[] Indices, int DelayHundredths)> frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, ushort.MaxValue);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, ushort.MaxValue);
        ArgumentNullException.ThrowIfNull(palette);
        ArgumentNullException.ThrowIfNull(frames);
        if (palette.Count is < 1 or > 256)
            throw new ArgumentException("A palette holds 1 to 256 colours.", nameof(palette));

        var bits = 2;
        while (1 << bits < palette.Count)
            bits++;
        using var gif = new MemoryStream();
        gif.Write("GIF89a"u8);
        WriteShort(gif, width);
        WriteShort(gif, height);
        gif.WriteByte((byte)(0x80 | (bits - 1)));
        gif.WriteByte(0);
        gif.WriteByte(0);
        for (var i = 0; i < 1 << bits; i++)
        {
            var colour = i < palette.Count ? palette[i] : 0;
            gif.WriteByte((byte)(colour >> 16));
            gif.WriteByte((byte)(colour >> 8));
            gif.WriteByte((byte)colour);
        }

        // Application extension: loop forever.
        gif.Write([0x21, 0xFF, 11, .. "NETSCAPE2.0"u8, 3, 1, 0, 0, 0]);
        foreach (var (indices, delay) in frames)
        {
            if (indices.Length != width * height)
                throw new ArgumentException($"A frame holds {width * height} indices.", nameof(frames));
            gif.Write([0x21, 0xF9, 4, 0, (byte)delay, (byte)(delay >> 8), 0, 0]);
            gif.WriteByte(0x2C);
            WriteShort(gif, 0);
            WriteShort(gif, 0);
            WriteShort(gif, width);
            WriteShort(gif, height);
            gif.WriteByte(0);
            gif.WriteByte((byte)bits);
            WriteSubBlocks(gif, Compress(indices, bits, palette.Count));
        }

        gif.WriteByte(0x3B);
        return gif.ToArray();
    }

    private static byte[] Compress(byte[] indices, int minimumCodeSize, int colours)
    {
        var clear = 1 << minimumCodeSize;
        var end = clear + 1;
        var width = minimumCodeSize + 1;
        // The decoder adds an entry for each code after the first one following a clear; it widens its codes once
        // the table is full at this width, which takes clear - 1 codes. One fewer keeps the width fixed.
        var codesPerClear = clear - 2;
        var output = new List<byte>(indices.Length);
        var buffer = 0;
        var filled = 0;

        void Put(int code)
        {
            buffer |= code << filled;
            filled += width;
            while (filled >= 8)
            {
                output.Add((byte)buffer);
                buffer >>= 8;
                filled -= 8;
            }
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if (i % codesPerClear == 0)
                Put(clear);
            if (indices[i] >= colours)
                throw new ArgumentException($"Index {indices[i]} is outside the palette.", nameof(indices));
            Put(indices[i]);
        }

        Put(end);
        if (filled > 0)
            output.Add((byte)buffer);
        return [.. output];
    }

    private static void WriteSubBlocks(Stream gif, byte[] data)
    {
        for (var at = 0; at < data.Length; at += 255)
        {
            var length = Math.Min(255, data.Length - at);
            gif.WriteByte((byte)length);
            gif.Write(data, at, length);
        }

        gif.WriteByte(0);
    }

    private static void WriteShort(Stream gif, int value)
    {
        gif.WriteByte((byte)value);
        gif.WriteByte((byte)(value >> 8));
    }
}
