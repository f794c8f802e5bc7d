/*
 * Round-trips the demo server's GIF encoder through the engine's GifDecoder, so pixels, palette
 * and frame delays must survive both. The second test decodes the generated game icon and checks
 * its frame count, size and timing.
 */
using CrossPromoDemoServer;
using Engine.Assets;

namespace Vantrel.CrossPromo.Tests.DemoServer;

public sealed class GifEncoderTests
{
    /// <summary>
    /// The sizes run from the smallest palette here, 2 colours, to 256, the most a GIF colour table
    /// can hold.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(5, 17, 9)]
    [InlineData(16, 31, 4)]
    [InlineData(256, 40, 40)]
    public void Every_pixel_decodes_to_its_palette_colour(int colours, int width, int height)
    {
        // Colours are 0xRRGGBB, starting 0x102030, 0x112233. The lowest byte is 3i + 48 modulo
        // 256, which differs for every i up to 255, so a wrong index can't pass as the right
        // colour.
        var palette = Enumerable.Range(0, colours).Select(i => (uint)(i * 0x010203 + 0x102030) & 0xFFFFFF).ToList();
        // Each frame shifts the pattern by one index, and its delay is 10, 11 or 12 hundredths of
        // a second, which decodes to 100, 110 and 120 milliseconds.
        var frames = Enumerable.Range(0, 3).Select(f => (Enumerable.Range(0, width * height).Select(i => (byte)((i * 7 + f) % colours)).ToArray(), 10 + f)).ToList();

        var decoded = GifDecoder.DecodeAll(GifEncoder.Encode(width, height, palette, frames));

        Assert.Equal([100, 110, 120], decoded.Select(frame => frame.DelayMilliseconds));
        for (var f = 0; f < 3; f++)
        {
            for (var i = 0; i < width * height; i++)
            {
                var colour = palette[frames[f].Item1[i]];
                // The decoder gives four bytes per pixel in red, green, blue, alpha order, with
                // alpha fully opaque.
                Assert.Equal([(byte)(colour >> 16), (byte)(colour >> 8), (byte)colour, 255], decoded[f].Pixels[(i * 4)..(i * 4 + 4)]);
            }
        }
    }

    [Fact]
    public void The_demo_icon_is_an_animation_of_its_own_size()
    {
        var frames = GifDecoder.DecodeAll(GifIcon.Gif(DemoGames.All[0]));

        Assert.Equal(GifIcon.FrameCount, frames.Count);
        Assert.All(frames, frame => Assert.Equal((GifIcon.Size, GifIcon.Size, GifIcon.DelayHundredths * 10), (frame.Width, frame.Height, frame.DelayMilliseconds)));
        // Guards against an icon that has the right number of frames but doesn't move.
        Assert.NotEqual(frames[0].Pixels, frames[1].Pixels);
    }
}
