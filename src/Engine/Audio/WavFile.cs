/*
 * Converts between float samples and RIFF/WAVE bytes, leaving the caller's stream open both ways.
 * Write puts out a fixed 44-byte header followed by 16-bit mono samples. Read walks the chunks in
 * file order, holds on to the format fields until it meets the data chunk, and returns from there,
 * so later chunks are not looked at. Decode then averages the channels of each frame into one mono
 * sample, with DecodeOne turning raw bytes into a float. Reading needs a seekable stream, as it
 * relies on Length, Position and Seek.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Minimal RIFF/WAVE reader and writer for PCM sound files.</summary>
public static class WavFile
{
    private const ushort PcmFormat = 1;
    private const ushort FloatFormat = 3;
    private const ushort ExtensibleFormat = 0xFFFE;

    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        // Counts the bytes after this field: 4 for the WAVE tag, 24 for the format chunk and 8 for
        // the data chunk's header, so 100 samples give 236.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write(PcmFormat);
        writer.Write((ushort)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((ushort)2);
        writer.Write((ushort)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        // Clamping first keeps the cast inside the range of a short: 1 becomes 32767 and -1
        // becomes -32767.
        foreach (var sample in samples)
            writer.Write((short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
    }

    public static (float[] Samples, int SampleRate) Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (!ReadTag(reader, "RIFF")) throw new InvalidDataException("Not a RIFF file.");
        reader.ReadInt32();
        if (!ReadTag(reader, "WAVE")) throw new InvalidDataException("Not a WAVE file.");

        ushort format = 0, channels = 0, bits = 0;
        var sampleRate = 0;
        // A chunk header takes 8 bytes; a shorter tail ends the walk.
        while (stream.Position + 8 <= stream.Length)
        {
            var tag = Encoding.ASCII.GetString(reader.ReadBytes(4));
            var size = reader.ReadInt32();
            // Checked before the size is used to read or seek; a size with its top bit set reads
            // as negative and is refused too.
            if (size < 0 || stream.Position + size > stream.Length) throw new InvalidDataException($"Chunk '{tag}' runs past the end of the file.");
            if (tag == "fmt ")
            {
                var fmt = reader.ReadBytes(size);
                if (size < 16) throw new InvalidDataException("WAVE format chunk is too short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // The extensible format keeps its actual encoding in the first two bytes of the
                // sub-format at offset 24, hence the 26 bytes. With a shorter chunk the format
                // stays extensible and Decode refuses it.
                if (format == ExtensibleFormat && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                SkipPadding(stream, size);
            }
            else if (tag == "data")
            {
                // Zero channels would make Decode divide by zero.
                if (channels == 0 || sampleRate <= 0) throw new InvalidDataException("WAVE data before its format chunk.");
                return (Decode(reader.ReadBytes(size), format, channels, bits), sampleRate);
            }
            else
            {
                stream.Seek(size, SeekOrigin.Current);
                SkipPadding(stream, size);
            }
        }
        throw new InvalidDataException("WAVE file has no data chunk.");
    }

    // Chunks of odd size are followed by one pad byte.
    private static void SkipPadding(Stream stream, int size)
    {
        if ((size & 1) == 1 && stream.Position < stream.Length) stream.Seek(1, SeekOrigin.Current);
    }

    private static bool ReadTag(BinaryReader reader, string expected) =>
        Encoding.ASCII.GetString(reader.ReadBytes(4)) == expected;

    private static float[] Decode(byte[] data, ushort format, ushort channels, ushort bits)
    {
        var bytesPerSample = bits / 8;
        // Fewer than 8 bits gives zero bytes per sample, which must not reach the division below.
        if (bytesPerSample == 0 || (format == FloatFormat && bits != 32) || (format != FloatFormat && format != PcmFormat))
            throw new InvalidDataException($"Unsupported WAVE encoding (format {format}, {bits} bits).");
        // Only whole frames count: 10 bytes of 16-bit stereo give 2 frames and the last 2 bytes
        // are dropped.
        var frames = data.Length / (bytesPerSample * channels);
        var samples = new float[frames];
        var span = data.AsSpan();
        for (var frame = 0; frame < frames; frame++)
        {
            var sum = 0f;
            for (var channel = 0; channel < channels; channel++)
            {
                var at = (frame * channels + channel) * bytesPerSample;
                sum += DecodeOne(span.Slice(at, bytesPerSample), format, bits);
            }
            samples[frame] = sum / channels;
        }
        return samples;
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128; wider integers are signed and divided by half their
    /// range, giving -1 up to just under 1. The 24-bit case shifts up and back down to spread the
    /// sign bit, so FF FF FF becomes -1 before the division.
    /// </summary>
    private static float DecodeOne(ReadOnlySpan<byte> bytes, ushort format, ushort bits) => (format, bits) switch
    {
        (FloatFormat, 32) => BinaryPrimitives.ReadSingleLittleEndian(bytes),
        (_, 8) => (bytes[0] - 128) / 128f,
        (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(bytes) / 32768f,
        (_, 24) => ((bytes[0] | (bytes[1] << 8) | (bytes[2] << 16)) << 8 >> 8) / 8388608f,
        (_, 32) => BinaryPrimitives.ReadInt32LittleEndian(bytes) / 2147483648f,
        _ => throw new InvalidDataException($"Unsupported sample size of {bits} bits."),
    };
}
