/*
 * Draws a game's animated icon pixel by pixel as palette indices and passes the frames to
 * GifEncoder. IsAnimated decides which games use it, and QueueAnswer asks it when choosing the
 * icon's address. Gif draws on first request and afterwards serves the bytes kept under the game's
 * slug.
 */
using System.Collections.Concurrent;

namespace CrossPromoDemoServer;

/// <summary>The animated icon of the games drawn with a round or pointed shape: the shape pulses, a light dot circles it.</summary>
public static class GifIcon
{
    public const string FileName = "icon.gif";
    public const int Size = 128;
    public const int FrameCount = 8;
    public const int DelayHundredths = 12;

    /// <summary>
    /// These values index the palette that Draw passes to the encoder, so their order and that of
    /// the palette must change together.
    /// </summary>
    private const byte BackgroundIndex = 0;
    private const byte ForegroundIndex = 1;
    private const byte LightIndex = 2;

    private static readonly ConcurrentDictionary<string, byte[]> Made = new(StringComparer.Ordinal);

    /// <summary>Whether the game's icon is this animation rather than the still picture.</summary>
    public static bool IsAnimated(DemoGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Shape is PictureShape.Circle or PictureShape.Triangle;
    }

    /// <summary>
    /// Callers with the same slug share one cached array and must not write to it. Simultaneous
    /// first calls may both draw, but only one result is kept.
    /// </summary>
    public static byte[] Gif(DemoGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return Made.GetOrAdd(game.Slug, _ => Draw(game));
    }

    private static byte[] Draw(DemoGame game)
    {
        var frames = new List<(byte[], int)>(FrameCount);
        var border = Size / 16;
        for (var frame = 0; frame < FrameCount; frame++)
        {
            // Dividing by FrameCount stops the last frame one step short of a full turn, so the
            // loop doesn't show the first position twice.
            var turn = frame * 2 * MathF.PI / FrameCount;
            // The radius swings between 0.22 and 0.34 of Size, about 28 to 44 pixels.
            var radius = Size * (0.28f + 0.06f * MathF.Sin(turn));
            var dotX = Size / 2f + Size * 0.36f * MathF.Cos(turn);
            var dotY = Size / 2f + Size * 0.36f * MathF.Sin(turn);
            var indices = new byte[Size * Size];
            for (var y = 0; y < Size; y++)
            {
                for (var x = 0; x < Size; x++)
                {
                    var edge = x < border || y < border || x >= Size - border || y >= Size - border;
                    // Compares squared distances: 128 × 128 / 256 is 64, a dot radius of 8 pixels.
                    // The dot is tested first below, so it covers shape and border.
                    var dot = (x - dotX) * (x - dotX) + (y - dotY) * (y - dotY) <= Size * Size / 256f;
                    indices[y * Size + x] = dot ? LightIndex
                        : edge || CreativePicture.Inside(game.Shape, x + 0.5f - Size / 2f, y + 0.5f - Size / 2f, radius) ? ForegroundIndex
                        : BackgroundIndex;
                }
            }
            frames.Add((indices, DelayHundredths));
        }
        return GifEncoder.Encode(Size, Size, [game.Background & 0xFFFFFF, game.Foreground & 0xFFFFFF, 0xFFFFFF], frames);
    }
}
