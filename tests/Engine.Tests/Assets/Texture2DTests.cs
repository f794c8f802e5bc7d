/*
 * Checks how textures are loaded from image bytes, painted, given mip levels and destroyed. The
 * loading tests decode pictures from TestImages and compare size, pixels, Version and
 * LastLoadError, while BadBytes supplies the rows for the failure test, which expects an untouched
 * texture. AssertNear serves the JPEG test, where exact bytes can't be expected. The tests share
 * no state, and the destruction test runs a host because destruction takes effect with a frame.
 */
using Engine.Assets;
using TestSupport;

namespace Engine.Tests.Assets;

public sealed class Texture2DTests
{
    [Fact]
    public void PngLoadsExactPixelsAndTakesItsSize()
    {
        var (png, pixels) = TestImages.SixColourPng();
        // Size and format both differ from the 3 x 2 RGBA32 result, so the checks below prove that
        // loading replaces them.
        var texture = new Texture2D(4, 4, TextureFormat.RG32, mipCount: -1, linear: false);
        var before = texture.Version;

        Assert.True(texture.LoadImage(png));

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.GetPixelData());
        Assert.Equal(TextureFormat.RGBA32, texture.Format);
        Assert.Equal(new Color(0, 0, 1), texture.GetPixel(2, 0));
        // Byte 19 is the alpha of pixel (1, 1): row 1 times width 3 plus column 1 is pixel 4,
        // times 4 bytes, plus 3 for the fourth channel.
        Assert.Equal(128, texture.PixelData[(1 * 3 + 1) * 4 + 3]);
        Assert.True(texture.Version > before);
        Assert.Equal("", texture.LastLoadError);
    }

    [Fact]
    public void JpegLoadsWithinCompressionError()
    {
        var texture = Texture2D.FromImage(TestImages.RedBlueJpeg, "red-blue");

        Assert.NotNull(texture);
        Assert.Equal((16, 8, "red-blue"), (texture.Width, texture.Height, texture.Name));
        AssertNear((220, 30, 30, 255), texture, 1, 1);
        AssertNear((30, 30, 220, 255), texture, 14, 6);
    }

    [Fact]
    public void GifLoadsItsFirstFrameAsAStillPicture()
    {
        var texture = Texture2D.FromImage(TestImages.TwoFrameGif());

        Assert.NotNull(texture);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // The index maps to x = i % 2 and y = i / 2, so 0 to 3 visit the four pixels; i = 3 gives
        // (1, 1).
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(new Color(1, 0, 0), texture.GetPixel(i % 2, i / 2)));
    }

    public static TheoryData<string, byte[]?, string> BadBytes()
    {
        var (png, _) = TestImages.SixColourPng();
        var damagedPng = png.ToArray();
        // The first 40 bytes keep the PNG signature and header, and the last 12 stay too, so the
        // data is still recognised as PNG and fails in decoding.
        Array.Clear(damagedPng, 40, damagedPng.Length - 52); // wipe the compressed pixel data
        return new TheoryData<string, byte[]?, string>
        {
            { "null", null, "No image bytes" },
            { "empty", [], "No image bytes" },
            { "text", "<html>not an image</html>"u8.ToArray(), "not a PNG, JPEG or GIF" },
            { "bitmap", [(byte)'B', (byte)'M', 58, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0], "not a PNG, JPEG or GIF" },
            { "cut png", png[..20], "PNG image is damaged" },
            { "damaged png", damagedPng, "PNG image is damaged" },
            { "cut jpeg", TestImages.RedBlueJpeg[..4], "JPEG image is damaged" },
        };
    }

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void BadBytesFailClearlyAndLeaveTheTextureAsItWas(string label, byte[]? data, string reason)
    {
        var texture = new Texture2D(2, 2);
        texture.Fill(Color.Green);
        // Read after Fill, so that the painting above is not mistaken for a change made by the
        // failed load.
        var version = texture.Version;

        Assert.False(texture.LoadImage(data), label);

        Assert.Contains(reason, texture.LastLoadError);
        Assert.Equal((2, 2, version), (texture.Width, texture.Height, texture.Version));
        Assert.Equal(Color.Green, texture.GetPixel(1, 1));
        Assert.Null(Texture2D.FromImage(data));
    }

    [Fact]
    public void PaintingClipsToTheTextureAndMovesTheVersion()
    {
        var texture = new Texture2D(4, 3);
        var start = texture.Version;

        // Covers x from -2 to 1 and y from 1 to 10, which clips to x 0..1 and y 1..2. Pixel (1, 2)
        // is the last one inside and (2, 1) lies just outside.
        texture.FillRect(-2, 1, 4, 10, Color.Red);
        texture.SetPixel(3, 0, Color.Blue);
        // Lies wholly outside, so it must not move the version; that is why the total is start + 2
        // after three calls.
        texture.FillRect(10, 10, 5, 5, Color.White);

        Assert.Equal(Color.Red, texture.GetPixel(1, 2));
        Assert.Equal(Color.Clear, texture.GetPixel(2, 1));
        Assert.Equal(Color.Blue, texture.GetPixel(3, 0));
        Assert.Equal(start + 2, texture.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(4, 0));
        Assert.Throws<ArgumentException>(() => texture.SetPixelData(new byte[5]));
    }

    /// <summary>
    /// A request of -1 gives the full chain, halving the longer side down to 1: 256 takes 9 levels.
    /// A larger request is capped, so 4 x 4 yields 3 (4, 2, 1) even when 10 are asked for.
    /// </summary>
    [Theory]
    [InlineData(256, 64, -1, 9)]
    [InlineData(1, 1, -1, 1)]
    [InlineData(300, 200, 4, 4)]
    [InlineData(4, 4, 10, 3)]
    public void MipCountFollowsTheSize(int width, int height, int requested, int expected)
    {
        Assert.Equal(expected, new Texture2D(width, height, TextureFormat.RGBA32, requested, linear: false).MipmapCount);
    }

    [Fact]
    public void DestroyedTextureReadsAsGoneAfterTheFrame()
    {
        using var host = new HeadlessHost();
        var texture = new Texture2D(2, 2);

        EngineObject.Destroy(texture);
        Assert.True(EngineObject.IsAlive(texture));
        host.Step();

        Assert.False(EngineObject.IsAlive(texture));
    }

    private static void AssertNear((int R, int G, int B, int A) expected, Texture texture, int x, int y)
    {
        // Pixels are stored row by row at four bytes each: (14, 6) in a 16-wide texture starts at
        // (6 * 16 + 14) * 4 = 440.
        var at = (y * texture.Width + x) * 4;
        var actual = texture.PixelData.Slice(at, 4).ToArray();
        int[] wanted = [expected.R, expected.G, expected.B, expected.A];
        for (var i = 0; i < 4; i++)
            Assert.True(Math.Abs(actual[i] - wanted[i]) <= 6, $"pixel ({x},{y}) channel {i}: {actual[i]} vs {wanted[i]}");
    }
}
