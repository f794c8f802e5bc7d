/*
 * Exercises how an Image turns its type, fill settings and sprite into triangles, and how sprites
 * arrive from SpriteAtlas, PNG bytes and SpritePainter. The constructor centres one 200 by 100
 * image on a screen canvas, so mesh positions run from -100 to 100 and from -50 to 50 around the
 * middle. Tests set properties and then read Mesh straight away without stepping the host, so a
 * read has to reflect the latest state. SpriteAtlas is static, so Dispose empties it to keep one
 * test's sprite names out of the next.
 */
using System.Numerics;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Image _image;

    public ImageTests()
    {
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        _image = UIObjects.Create<Image>("Bar", canvas.RectTransform);
        _image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
    }

    public void Dispose()
    {
        SpriteAtlas.Clear();
        _host.Dispose();
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.5f, 0.5f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.3f, 0.3f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 0f)]
    public void FillCoversItsShareOfTheRectangle(FillMethod method, FillOrigin origin, float amount, float expectedShare)
    {
        _image.Type = ImageType.Filled;
        _image.FillMethod = method;
        _image.FillOrigin = origin;
        _image.FillAmount = amount;
        // A square makes the radial share equal the swept fraction.
        if (method == FillMethod.Radial360) _image.RectTransform.SizeDelta = new Vector2(100, 100);
        // Read after the radial resize, so the share is taken of the rectangle in use: 0.25 of 200
        // x 100 is 5000, while 0.125 of 100 x 100 is 1250.
        var size = _image.RectTransform.Rect;
        Assert.Equal(expectedShare * size.Width * size.Height, Area(_image.Mesh), 1);
    }

    [Fact]
    public void HorizontalFillMapsTheLeftHalfOfTheSprite()
    {
        _image.Sprite = Sprite.Create("Bar", 10, 10, () => new byte[400]);
        _image.Type = ImageType.Filled;
        _image.FillAmount = 0.5f;
        // FillMethod and FillOrigin are not set here, so the test also relies on the defaults
        // being horizontal and from the left.
        var vertices = _image.Mesh.Vertices.ToArray();
        Assert.Equal(-100f, vertices.Min(v => v.Position.X));
        Assert.Equal(0f, vertices.Max(v => v.Position.X));
        // The fill crops the sprite instead of squeezing it: half the width shows U only up to
        // 0.5.
        Assert.Equal(0.5f, vertices.Max(v => v.Uv.X), 4);
    }

    [Fact]
    public void RadialFillSweepsClockwiseFromTheTop()
    {
        _image.RectTransform.SizeDelta = new Vector2(100, 100);
        _image.Type = ImageType.Filled;
        _image.FillMethod = FillMethod.Radial360;
        _image.FillOrigin = FillOrigin.Top;
        _image.FillAmount = 0.25f;
        // A quarter turn clockwise from the top covers the top-right quadrant only.
        Assert.All(_image.Mesh.Vertices.ToArray(), v => Assert.True(v.Position.X >= -0.001f && v.Position.Y >= -0.001f));
    }

    [Fact]
    public void SlicedImageKeepsItsCornersAtTheirPixelSize()
    {
        SpriteAtlas.Register(ProceduralSprites.RoundedRect("Panel", 12));
        _image.SpriteName = "Panel";
        _image.Type = ImageType.Sliced;
        var vertices = _image.Mesh.Vertices.ToArray();
        // Three columns by three rows of cells, each made of two triangles: 9 * 6 = 54 vertices.
        Assert.Equal(9 * 6, vertices.Length);
        var xs = vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        // The borders stay 12 units wide and the middle stretches from -88 to 88. Distinct
        // compares floats exactly, so neighbouring cells have to share identical edge values.
        Assert.Equal([-100f, -88f, 88f, 100f], xs);
    }

    [Fact]
    public void SpriteNameResolvesOnceTheSpriteIsRegistered()
    {
        _image.SpriteName = "Coin";
        Assert.Same(UITexture.White, _image.Mesh.Batches[0].Texture);
        var coin = SpriteAtlas.Register(ProceduralSprites.Circle("Coin", 16));
        // Nothing touches the image between the two reads, so the mesh has to pick up the atlas
        // change by itself.
        Assert.Same(coin.Texture, _image.Mesh.Batches[0].Texture);
        Assert.Same(coin, _image.Sprite);
    }

    [Fact]
    public void PngRegistersAsASpriteWithItsPixels()
    {
        // Two pixels: opaque red, then half-transparent blue.
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQg0AD3oDfnfpf5cAAAAASUVORK5CYII=");
        var sprite = SpriteAtlas.RegisterImage("Flag", png);
        Assert.Same(sprite, SpriteAtlas.Get("Flag"));
        Assert.Equal((2f, 1f), (sprite.Width, sprite.Height));
        // Four bytes per pixel in RGBA order, with colour not multiplied by alpha: blue stays 255
        // beside an alpha of 128.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, sprite.Texture.GetPixels());
    }

    [Fact]
    public void PainterBlendsShapesWithSmoothEdges()
    {
        var pixels = new SpritePainter(20, 20)
            .FillCircle(10, 10, 7.5f, Color.White)
            .FillRect(0, 0, 5, 5, new Color(1, 0, 0, 0.5f))
            .ToRgba();
        // The alpha of pixel (x, y) is at (y * 20 + x) * 4 + 3.
        Assert.Equal(255, pixels[(10 * 20 + 10) * 4 + 3]);
        Assert.Equal(0, pixels[(19 * 20 + 19) * 4 + 3]);
        // The rim lies at 10 + 7.5 = 17.5, so pixel 17 is about half covered. The wide range
        // leaves the exact smoothing open.
        var edge = pixels[(10 * 20 + 17) * 4 + 3];
        Assert.InRange(edge, 60, 200);
        // Pixel (0, 0) is outside the circle, so only the half-transparent rectangle reaches it:
        // 0.5 * 255 rounds to 128, and red keeps its full 255.
        Assert.Equal(128, pixels[3]);
        Assert.Equal(255, pixels[0]);
    }

    [Fact]
    public void APaintedSpriteKeepsTheShapesPaintedBeforeItWasMadeAndPaintsThemOnce()
    {
        var painter = new SpritePainter(8, 8).FillRect(0, 0, 4, 8, Color.White);
        var sprite = painter.ToSprite("Half");
        var expected = painter.ToRgba();
        // Painted after ToSprite but before the sprite's pixels are first read, so a sprite that
        // looked at the live painter would show this half too.
        painter.FillRect(4, 0, 4, 8, Color.White);

        var first = sprite.Texture.GetPixels();
        Assert.Equal(expected, first);
        Assert.Equal(0, first[(0 * 8 + 6) * 4 + 3]);
        // The same array instance comes back, which shows that the second read did not paint
        // again.
        Assert.Same(first, sprite.Texture.GetPixels());
        Assert.Equal(255, painter.ToRgba()[(0 * 8 + 6) * 4 + 3]);
    }

    /// <summary>
    /// Sums a triangle list three vertices at a time, each as half the cross product of two edges.
    /// The absolute value makes winding irrelevant, but overlapping triangles would count twice. An
    /// empty mesh gives 0, which suits the row with a fill amount of 0.
    /// </summary>
    private static float Area(UIMesh mesh)
    {
        var vertices = mesh.Vertices;
        var area = 0f;
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            var a = vertices[i].Position;
            var b = vertices[i + 1].Position;
            var c = vertices[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}
