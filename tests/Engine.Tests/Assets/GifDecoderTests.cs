/*
 * Checks GifDecoder against GIFs built byte by byte in TestImages, whose pixels and delays are
 * known, and AnimatedTexture's choice of frame by time. Frames are pulled one at a time with
 * TryReadNextFrame or all together with DecodeAll. Damage throws InvalidDataException, whereas
 * reaching a frame or pixel limit ends the reading quietly and keeps the frames already read.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class GifDecoderTests
{
    [Fact]
    public void EveryFrameComesWithItsDelayAndItsOwnPixels()
    {
        var frames = GifDecoder.DecodeAll(TestImages.TwoFrameGif());

        Assert.Equal([100, 500], frames.Select(f => f.DelayMilliseconds));
        Assert.All(frames, f => Assert.Equal((2, 2, 16), (f.Width, f.Height, f.Pixels.Length)));
        // Pixels are RGBA, so bytes 12 to 15 are the bottom-right one of a 2×2 frame. It stays red
        // in the second frame while the first pixel turns blue.
        Assert.Equal([255, 0, 0, 255], frames[0].Pixels[12..]);
        Assert.Equal([0, 0, 255, 255], frames[1].Pixels[..4]);
        Assert.Equal([255, 0, 0, 255], frames[1].Pixels[12..]);
    }

    [Fact]
    public void DamagedStreamGivesTheFramesBeforeTheDamageThenFails()
    {
        var gif = TestImages.TwoFrameGif();
        // The second frame has three bytes of pixel data, then a terminator and the trailer.
        // Cutting four leaves just one of the three.
        var cut = gif[..(gif.Length - 4)]; // ends inside the second frame's pixel data

        using var decoder = new GifDecoder(cut);
        Assert.True(decoder.TryReadNextFrame(out var first));
        Assert.Equal(100, first.DelayMilliseconds);
        var error = Assert.Throws<InvalidDataException>(() => decoder.TryReadNextFrame(out _));
        Assert.Contains("frame 2", error.Message);
        // Once it has failed, the decoder reports no more frames instead of throwing again.
        Assert.False(decoder.TryReadNextFrame(out _));
        // DecodeAll gives no partial result: the intact first frame is lost with the exception.
        Assert.Throws<InvalidDataException>(() => GifDecoder.DecodeAll(cut));
    }

    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0x47, 0x49, 0x46 })]
    public void BytesThatAreNoGifAreRefusedAtOnce(byte[] data)
    {
        // The constructor itself must throw, both for data with another signature and for data
        // that breaks off after three bytes.
        Assert.Throws<InvalidDataException>(() => new GifDecoder(data));
    }

    [Theory]
    [InlineData(3, GifDecoder.MaximumPixels, 3)] // frame count reached
    [InlineData(GifDecoder.MaximumFrames, 8L, 2)] // two 2×2 frames fill the budget, a third would pass it
    [InlineData(GifDecoder.MaximumFrames, 3L, 0)] // a canvas over the budget gives nothing
    public void ReadingStopsQuietlyAtTheLimitsAndKeepsTheFramesReadSoFar(int maximumFrames, long maximumPixels, int expected)
    {
        // Four frames of 4 pixels each, so every case stops before the file ends. A budget of 8
        // pixels holds 8 / 4 = 2 frames, and one of 3 holds none.
        var gif = TestImages.Gif(2, 2, [[255, 0, 0], [0, 0, 255]], ([0, 0, 0, 0], 10), ([1, 1, 1, 1], 10), ([0, 1, 0, 1], 10), ([1, 0, 1, 0], 10));

        using var decoder = new GifDecoder(gif, maximumFrames, maximumPixels);
        var frames = new List<GifFrame>();
        while (decoder.TryReadNextFrame(out var frame)) frames.Add(frame);

        Assert.Equal(expected, frames.Count);
        Assert.True(decoder.StoppedAtLimit);
        // The first pixel alternates between red and blue from frame to frame, so its red channel
        // shows that the kept frames are the earliest, in order.
        Assert.All(frames.Select((frame, index) => (frame, index)), f => Assert.Equal(f.index % 2 == 0 ? 255 : 0, f.frame.Pixels[0]));
    }

    [Fact]
    public void AFileWithMoreFramesThanTheDefaultLimitGivesTheLimit()
    {
        var frames = Enumerable.Range(0, GifDecoder.MaximumFrames + 5).Select(i => (new byte[] { (byte)(i % 2) }, 1)).ToArray();

        var decoded = GifDecoder.DecodeAll(TestImages.Gif(1, 1, [[255, 0, 0], [0, 0, 255]], frames));

        Assert.Equal(GifDecoder.MaximumFrames, decoded.Count);
    }

    [Fact]
    public void UnknownBlockIsDamage()
    {
        var gif = TestImages.TwoFrameGif();
        // Both frames are whole before this byte, yet DecodeAll must still fail.
        gif[^1] = 0x99; // in place of the trailer

        Assert.Throws<InvalidDataException>(() => GifDecoder.DecodeAll(gif));
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.099, 0)]
    [InlineData(0.1, 1)]
    [InlineData(0.599, 1)]
    [InlineData(0.6, 0)]
    [InlineData(1.3, 1)]
    public void AnimatedTextureShowsEachFrameForItsOwnDelay(double seconds, int expectedFrame)
    {
        var animated = AnimatedTexture.FromGif(TestImages.TwoFrameGif(), "icon");

        Assert.Equal((2, 600), (animated.FrameCount, animated.TotalMilliseconds));
        // The delays are 100 and 500 ms, and a frame starts exactly when the one before it ends,
        // so 0.1 s shows frame 1. Time wraps at 600 ms: 0.6 s is back at frame 0, and 1.3 s leaves
        // 100 ms, which is frame 1.
        Assert.Equal(expectedFrame, animated.FrameIndexAt(seconds));
        Assert.Same(animated.Frames[expectedFrame].Texture, animated.TextureAt(seconds));
        Assert.Equal(FilterMode.Point, animated.Frames[1].Texture.FilterMode);
    }
}
