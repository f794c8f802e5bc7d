using System.Buffers.Binary;

namespace CrossPromoDemoServer;

/// <summary>
/// The embedded-square clip of a game: an MP4 file holding only its file-type box and a movie header, which is all
/// the engine's player stand-in reads (the clip's length). Each game's clip is a second longer than the one before.
/// </summary>
public static class SquareClip
{
    public const string FileName = "square.mp4";
    public const uint Timescale = 1000;

    public static double LengthSeconds(DemoGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var index = DemoGames.All.ToList().IndexOf(game);
        return 3 + Math.Max(0, index);
    }

    public static byte[] Mp4(DemoGame game)
    {
        // Movie header, version 0: flags, creation and change times, timescale, duration, then rate, volume,
        // reserved bytes, the unit matrix, pre-defined fields and the next track id.
        var header = new byte[100];
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12), Timescale);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(16), (uint)(LengthSeconds(game) * Timescale));
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(20), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(24), 0x0100);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(36), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(52), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(68), 0x40000000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(96), 1);
        return [.. Box("ftyp", [.. "isom"u8, 0, 0, 2, 0, .. "isommp41"u8]), .. Box("moov", Box("mvhd", header))];
    }

    private static byte[] Box(string type, byte[] body)
    {
        var box = new byte[body.Length + 8];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        for (var i = 0; i < 4; i++)
            box[4 + i] = (byte)type[i];
        body.CopyTo(box, 8);
        return box;
    }
}
