using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Assets;

/// <summary>Tiny encoded pictures made in the test itself, so the decoder is checked against known pixels.</summary>
internal static class TestImages
{
    /// <summary>16×8 baseline JPEG (no chroma subsampling): left half (220, 30, 30), right half (30, 30, 220).</summary>
    public static readonly byte[] RedBlueJpeg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/" +
        "2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAIABADAREAAhEBAxEB/8QA" +
        "FAABAAAAAAAAAAAAAAAAAAAACP/EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAVAQEBAAAAAAAAAAAAAAAAAAAJCP/EABQRAQAAAAAAAAAAAAAAAAAAAAD/2gAM" +
        "AwEAAhEDEQA/AC2n8vg5n8CO/9k=");

    /// <summary>An RGBA PNG of the given pixels (width × height × 4 bytes, rows from the top).</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            using (var zlib = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    zlib.WriteByte(0); // no filter
                    zlib.Write(rgba, y * width * 4, width * 4);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>A 3×2 PNG: top row red, green, blue; bottom row white, half-transparent black, clear.</summary>
    public static (byte[] Png, byte[] Pixels) SixColourPng()
    {
        byte[] pixels =
        [
            255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
            255, 255, 255, 255, 0, 0, 0, 128, 0, 0, 0, 0,
        ];
        return (Png(3, 2, pixels), pixels);
    }

    /// <summary>
    /// A GIF89a with a four-colour palette; each frame covers the whole canvas with palette indices and shows for its
    /// delay in hundredths of a second. Codes stay 3 bits wide because a clear code precedes every two pixels.
    /// </summary>
    public static byte[] Gif(int width, int height, byte[][] palette, params (byte[] Indices, int DelayHundredths)[] frames)
    {
        var gif = new List<byte>();
        gif.AddRange("GIF89a"u8.ToArray());
        gif.AddRange([(byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0xF1, 0, 0]);
        for (var i = 0; i < 4; i++) gif.AddRange(i < palette.Length ? palette[i] : [0, 0, 0]);
        foreach (var (indices, delay) in frames)
        {
            gif.AddRange([0x21, 0xF9, 4, 0, (byte)delay, (byte)(delay >> 8), 0, 0]);
            gif.AddRange([0x2C, 0, 0, 0, 0, (byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0]);
            gif.Add(2); // minimum code size: clear = 4, end = 5
            var codes = new List<int>();
            for (var i = 0; i < indices.Length; i++)
            {
                if (i % 2 == 0) codes.Add(4);
                codes.Add(indices[i]);
            }
            codes.Add(5);
            var packed = new List<byte>();
            int bits = 0, count = 0;
            foreach (var code in codes)
            {
                bits |= code << count;
                count += 3;
                while (count >= 8)
                {
                    packed.Add((byte)bits);
                    bits >>= 8;
                    count -= 8;
                }
            }
            if (count > 0) packed.Add((byte)bits);
            gif.Add((byte)packed.Count);
            gif.AddRange(packed);
            gif.Add(0);
        }
        gif.Add(0x3B);
        return gif.ToArray();
    }

    /// <summary>2×2 GIF: frame 1 all red for 100 ms, frame 2 blue with a red bottom-right pixel for 500 ms.</summary>
    public static byte[] TwoFrameGif() => Gif(
        2, 2,
        [[255, 0, 0], [0, 0, 255]],
        ([0, 0, 0, 0], 10),
        ([1, 1, 1, 0], 50));

    /// <summary>The boxes of an MP4 file that carry its length: ftyp, then moov holding mvhd.</summary>
    public static byte[] Mp4(uint timescale, ulong duration, bool version1 = false)
    {
        var mvhdBody = new List<byte> { (byte)(version1 ? 1 : 0), 0, 0, 0 };
        if (version1)
        {
            mvhdBody.AddRange(new byte[16]);
            mvhdBody.AddRange(BigEndian(timescale));
            mvhdBody.AddRange(BigEndian(duration));
        }
        else
        {
            mvhdBody.AddRange(new byte[8]);
            mvhdBody.AddRange(BigEndian(timescale));
            mvhdBody.AddRange(BigEndian((uint)duration));
        }
        mvhdBody.AddRange(new byte[80]);
        var mvhd = Box("mvhd", mvhdBody.ToArray());
        var free = Box("free", new byte[5]);
        return [.. Box("ftyp", "isom\0\0\0\0isom"u8.ToArray()), .. Box("moov", [.. free, .. mvhd])];
    }

    private static byte[] Box(string type, byte[] body) => [.. BigEndian((uint)(body.Length + 8)), .. Encoding.ASCII.GetBytes(type), .. body];

    private static byte[] BigEndian(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }

    private static byte[] BigEndian(ulong value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, value);
        return bytes;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        var typeAndData = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData, 4);
        output.Write(typeAndData);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typeAndData));
        output.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
