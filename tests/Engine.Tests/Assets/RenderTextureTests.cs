/*
 * Checks when a RenderTexture holds its pixel buffer, how temporary ones are pooled, and how a
 * sprite stays tied to its texture's UI copy. Version numbers run through these tests as the sign
 * that pixels changed, so both painting and releasing have to raise them.
 */
using Engine.Assets;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.Assets;

public sealed class RenderTextureTests
{
    [Fact]
    public void BufferLivesFromFirstUseUntilRelease()
    {
        var target = new RenderTexture(8, 4);
        Assert.False(target.IsCreated);

        target.FillRect(0, 0, 2, 2, Color.Red);
        Assert.True(target.IsCreated);
        Assert.Equal(8 * 4 * 4, target.PixelData.Length);
        Assert.Equal(Color.Red, target.GetPixel(1, 1));

        var version = target.Version;
        target.Release();
        Assert.False(target.IsCreated);
        // Releasing changes what a reader would see, so it has to count as a new version.
        Assert.True(target.Version > version);
        Assert.Equal(Color.Clear, target.GetPixel(1, 1));
    }

    [Fact]
    public void TemporariesAreReusedByDescriptionAndComeBackCleared()
    {
        using var host = new HeadlessHost();
        var first = RenderTexture.GetTemporary(16, 16, linear: true);
        first.Fill(Color.Blue);
        RenderTexture.ReleaseTemporary(first);
        // The second release must not pool the texture twice, or the two matching requests below
        // would both receive it.
        RenderTexture.ReleaseTemporary(first);

        // Without linear the description differs, so the pooled texture must not be handed out
        // here.
        var other = RenderTexture.GetTemporary(16, 16);
        var again = RenderTexture.GetTemporary(16, 16, linear: true);
        var fresh = RenderTexture.GetTemporary(16, 16, linear: true);

        Assert.NotSame(first, other);
        Assert.Same(first, again);
        Assert.NotSame(first, fresh);
        Assert.Equal(Color.Clear, again.GetPixel(3, 3));
        Assert.True(again.IsTemporary);
    }

    [Fact]
    public void SpriteFollowsPaintingThroughItsUITexture()
    {
        var texture = new Texture2D(4, 2) { Name = "swatch" };
        var sprite = texture.CreateSprite(rect: new Rect(2, 0, 2, 2));
        var uiVersion = sprite.Texture.Version;

        texture.SetPixel(3, 1, Color.Green);

        Assert.Equal(("swatch", 2f, 2f), (sprite.Name, sprite.Width, sprite.Height));
        Assert.Same(texture.AsUITexture(), sprite.Texture);
        Assert.True(sprite.Texture.Version > uiVersion);
        // Row 1, column 3 of a texture 4 wide starts at byte (1 × 4 + 3) × 4 = 28. The sprite
        // covers only the right half, but its UI texture holds the whole picture.
        Assert.Equal([0, 255, 0, 255], sprite.Texture.GetPixels()[28..32]); // pixel (3, 1)

        texture.Reinitialize(8, 8);
        // Reinitializing gives the texture a new UI texture, while the existing sprite keeps the
        // old one at 4×2, 32 bytes.
        Assert.NotSame(sprite.Texture, texture.AsUITexture());
        Assert.Equal(4 * 2 * 4, sprite.Texture.GetPixels().Length);
        Assert.Equal(8 * 8 * 4, texture.AsUITexture().GetPixels().Length);
    }
}
