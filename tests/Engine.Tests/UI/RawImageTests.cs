/*
 * Checks which texture a RawImage draws with, and that its quad covers its rectangle, while the
 * texture is replaced, resized, released or destroyed. Tests look at the image through
 * DrawnPicture, which reads the mesh anew on each call and fails unless there is exactly one
 * batch.
 */
using System.Numerics;
using Engine.Assets;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class RawImageTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RawImage _image;

    public RawImageTests()
    {
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        _image = UIObjects.Create<RawImage>("Square", canvas.RectTransform);
        _image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
    }

    public void Dispose() => _host.Dispose();

    private UITexture DrawnPicture() => Assert.Single(_image.Mesh.Batches).Texture;

    [Fact]
    public void TheWholeTextureCoversTheRectangle()
    {
        var texture = new Texture2D(4, 2);
        _image.Texture = texture;

        Assert.Same(texture.AsUITexture(), DrawnPicture());
        var vertices = _image.Mesh.Vertices.ToArray();
        // The rectangle is centred, so its edges lie at half of 100 by 50; the texture's 4 by 2
        // size plays no part.
        Assert.Equal((-50f, 50f, -25f, 25f), (vertices.Min(v => v.Position.X), vertices.Max(v => v.Position.X), vertices.Min(v => v.Position.Y), vertices.Max(v => v.Position.Y)));
        Assert.Equal((0f, 1f), (vertices.Min(v => v.Uv.X), vertices.Max(v => v.Uv.Y)));
    }

    [Fact]
    public void ARenderTargetIsFollowedThroughItsReleaseAndANewSize()
    {
        var target = new RenderTexture(8, 8);
        var resized = new Texture2D(2, 2);
        _image.Texture = target;
        var first = DrawnPicture();

        target.Release();
        // The image keeps the same target, yet the target now has another UITexture, so one
        // remembered from the first read would be stale.
        target.Fill(Color.Red);
        var afterRelease = DrawnPicture();
        _image.Texture = resized;
        // The size changes after the assignment, so the image has to follow the texture itself.
        resized.Reinitialize(4, 4);

        Assert.NotSame(first, afterRelease);
        Assert.Same(target.AsUITexture(), afterRelease);
        Assert.Equal(4, DrawnPicture().Width);
    }

    [Fact]
    public void NoTextureOrADestroyedOneDrawsThePlainColour()
    {
        Assert.Same(UITexture.White, DrawnPicture());
        var texture = new Texture2D(2, 2);
        _image.Texture = texture;
        EngineObject.Destroy(texture);
        _host.Step();

        Assert.Same(UITexture.White, DrawnPicture());
    }
}
