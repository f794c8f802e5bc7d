/*
 * Builds valid PNG and zip bytes in memory, so asset tests need no binary files beside them. The
 * PNG is put together chunk by chunk, with WriteChunk framing each part and Crc32 computing its
 * checksum, while the zip is left to ZipArchive.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vantrel.Tests.Assets;

/// <summary>Small encoded files made in the test itself.</summary>
internal static class TestPictures
{
    /// <summary>A 2×2 opaque red RGBA PNG.</summary>
    public static byte[] RedPng()
    {
        var rgba = new byte[2 * 2 * 4];
        // Only red and alpha are set in each four-byte pixel; green and blue keep the zero of a
        // new array.
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
            rgba[i + 3] = 255;
        }

        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, 2);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 2);
        // Bit depth 8 and colour type 6 mean RGBA with one byte per channel. The last three header
        // bytes stay zero: standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The zlib stream must be disposed before raw is read, since closing it writes the
            // last block and checksum; leaveOpen keeps raw usable afterwards.
            using (var zlib = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < 2; y++)
                {
                    // Each PNG row starts with a filter byte, 0 for none, followed by its 2 × 4 =
                    // 8 pixel bytes.
                    zlib.WriteByte(0);
                    zlib.Write(rgba, y * 8, 8);
                }
            }

            WriteChunk(output, "IDAT", raw.ToArray());
        }

        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>A zip asset package holding one text entry.</summary>
    public static byte[] Package(string entryName, string text)
    {
        using var output = new MemoryStream();
        // Disposing the archive writes the central directory, without which the bytes are no
        // readable zip, so ToArray comes after this block.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = zip.CreateEntry(entryName).Open();
            entry.Write(Encoding.UTF8.GetBytes(text));
        }

        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        // The checksum covers the type and the data but not the length, hence the joined array.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(length, Crc32(typed));
        output.Write(length);
    }

    /// <summary>
    /// Bitwise CRC-32 with the reflected polynomial, as PNG requires. Empty input gives 0, because
    /// the initial value is inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }

        return ~crc;
    }
}
