/*
 * Checks how a Text component turns its value into mesh vertices and a preferred width, covering
 * inline sprites, wrapping, alignment, colour, outline and bold. The constructor swaps the static
 * default font for a synthetic one whose characters advance 10 px at size 20, so widths can be
 * found by counting. Tests read Mesh and PreferredWidth without stepping the host, so each read
 * has to reflect the latest text, font size and atlas. Dispose restores the font and clears the
 * atlas, since both are static.
 */
using System.Numerics;
using Engine.App;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the font from before the
    /// swap.
    /// </summary>
    private readonly UIFont _previousFont = UIFont.Default;
    private readonly Text _text;

    public TextLayoutTests()
    {
        Screen.SetSize(1080, 1920);
        UIFont.Default = MonospaceFont(out _);
        var canvas = UIObjects.CreateScreenCanvas("Hud");
        _text = UIObjects.Create<Text>("Label", canvas.RectTransform);
        _text.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        _text.FontSize = 20;
    }

    public void Dispose()
    {
        UIFont.Default = _previousFont;
        SpriteAtlas.Clear();
        _host.Dispose();
    }

    [Fact]
    public void InlineSpriteIsDrawnFromItsTextureAtTheTextSize()
    {
        var coin = SpriteAtlas.Register("Money", 64, 32, () => new byte[64 * 32 * 4]);
        _text.Value = "ab<sprite name=\"Money\">c";
        var mesh = _text.Mesh;

        // The sprite has its own texture, so it splits the text into three batches: "ab", the
        // sprite and "c".
        Assert.Equal(3, mesh.Batches.Count);
        Assert.Same(coin.Texture, mesh.Batches[1].Texture);
        var sprite = mesh.Vertices.Slice(mesh.Batches[1].FirstVertex, 6);
        var width = sprite.ToArray().Max(v => v.Position.X) - sprite.ToArray().Min(v => v.Position.X);
        var height = sprite.ToArray().Max(v => v.Position.Y) - sprite.ToArray().Min(v => v.Position.Y);
        // The text size of 20 sets the sprite's height, and its 64 by 32 proportions make it 40
        // wide.
        Assert.Equal(40f, width, 3);
        Assert.Equal(20f, height, 3);
    }

    [Fact]
    public void SpriteRegisteredLaterAppearsWithoutTouchingTheText()
    {
        _text.Value = "<sprite name=Later>";
        // An unknown sprite name draws nothing at all; once registered it adds one quad of six
        // vertices.
        Assert.Equal(0, _text.Mesh.VertexCount);
        SpriteAtlas.Register("Later", 8, 8, () => new byte[8 * 8 * 4]);
        Assert.Equal(6, _text.Mesh.VertexCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void FontSizeThatIsNotFiniteIsIgnoredSoGlyphsKeepTheirPlaces(float size)
    {
        _text.Value = "ab";
        _text.FontSize = size;

        // The bad value is dropped and the earlier 20 stays, so two characters still measure 20
        // px.
        Assert.Equal(20f, _text.FontSize);
        Assert.Equal(20f, _text.PreferredWidth, 3);
        foreach (var vertex in _text.Mesh.Vertices) Assert.True(float.IsFinite(vertex.Position.X) && float.IsFinite(vertex.Position.Y));
    }

    [Fact]
    public void SpriteReplacedOrRemovedInTheAtlasChangesTheText()
    {
        SpriteAtlas.Register("Coin", 8, 8, () => new byte[8 * 8 * 4]);
        _text.Value = "<sprite name=Coin>";
        Assert.Equal(6, _text.Mesh.VertexCount);

        var replacement = SpriteAtlas.Register("Coin", 16, 8, () => new byte[16 * 8 * 4]);
        Assert.Same(replacement.Texture, _text.Mesh.Batches[0].Texture);
        // Twice as wide as high at size 20, plus the gap after an inline sprite.
        Assert.Equal(20 * 2 + 20 * 0.06f, _text.PreferredWidth, 3);

        SpriteAtlas.Remove("Coin");
        Assert.Equal(0, _text.Mesh.VertexCount);
    }

    [Fact]
    public void LongTextWrapsAtWordsAndSizeTagsWidenTheLine()
    {
        _text.Alignment = TextAnchor.UpperLeft;
        _text.Value = "aaaa bbbb cccc";
        _text.RectTransform.SizeDelta = new Vector2(100, 200);
        // 10 px per character at size 20: "aaaa bbbb" is 90 px, "cccc" wraps.
        Assert.Equal(2, DistinctLineTops(_text.Mesh));
        // The preferred width ignores wrapping: 14 characters on one line take 140 px, though the
        // rectangle is only 100 wide.
        Assert.Equal(140f, _text.PreferredWidth, 3);

        _text.Value = "<size=40>aa</size>bb";
        // Characters at size 40 advance 20 px each, so the line is 40 + 20 = 60.
        Assert.Equal(2 * 20 + 2 * 10, _text.PreferredWidth, 3);
    }

    /// <summary>
    /// The line is 40 px wide in a rectangle from -200 to 200: it starts at -200 on the left, at
    /// -20 when centred and at 200 - 40 = 160 on the right.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -200f)]
    [InlineData(TextAnchor.MiddleCenter, -20f)]
    [InlineData(TextAnchor.LowerRight, 160f)]
    public void AlignmentPlacesTheLineInTheRectangle(TextAnchor alignment, float expectedLeft)
    {
        _text.Alignment = alignment;
        _text.Value = "abcd";
        var left = _text.Mesh.Vertices.ToArray().Min(v => v.Position.X);
        Assert.Equal(expectedLeft, left, 3);
    }

    [Fact]
    public void ColourRunsAreNotTintedByTheElementColour()
    {
        _text.Value = "a<color=red>b</color>";
        var vertices = _text.Mesh.Vertices.ToArray();
        Assert.True(vertices[0].Tinted);
        // Each glyph takes six vertices, so index 6 is the first vertex of "b".
        Assert.False(vertices[6].Tinted);
        Assert.Equal(Color.Red, vertices[6].Color);
    }

    [Fact]
    public void OutlineGoesUnderEveryGlyphInItsOwnColour()
    {
        _text.Value = "ab";
        _text.OutlineWidth = 2;
        _text.OutlineColor = Color.Black;
        var vertices = _text.Mesh.Vertices.ToArray();
        // Each of the two glyphs gets eight outline copies plus its own face: (16 + 2) * 6 = 108
        // vertices.
        Assert.Equal((2 * 8 + 2) * 6, vertices.Length);
        // Outline copies for both glyphs come before either face, so no outline covers a
        // neighbouring letter.
        Assert.All(vertices.Take(2 * 8 * 6), v => Assert.Equal(Color.Black, v.Color));
        Assert.All(vertices.Skip(2 * 8 * 6), v => Assert.True(v.Tinted));
        Assert.Equal(-200f - 2f, vertices.Min(v => v.Position.X), 3);
    }

    [Fact]
    public void BoldUsesTheBoldFaceWhenTheFontHasOneAndThickensOtherwise()
    {
        _text.Value = "<b>a</b>";
        // Without a bold face the glyph is drawn twice, giving 12 vertices; with one, a single
        // quad of 6 from the bold atlas is enough.
        Assert.Equal(12, _text.Mesh.VertexCount);

        var bold = MonospaceFont(out var boldAtlas);
        UIFont.Default.BoldFace = bold;
        // The font was changed and not the text, so the mesh is marked dirty to have it rebuilt.
        _text.SetMeshDirty();
        var mesh = _text.Mesh;
        Assert.Equal(6, mesh.VertexCount);
        Assert.Same(boldAtlas, mesh.Batches[0].Texture);
    }

    /// <summary>
    /// Each line gives one top and one bottom Y, so half the distinct values is the line count.
    /// This holds only while the glyphs share one height and no line's bottom rounds to the next
    /// line's top.
    /// </summary>
    private static int DistinctLineTops(UIMesh mesh) =>
        mesh.Vertices.ToArray().Select(v => MathF.Round(v.Position.Y)).Distinct().Count() / 2;

    /// <summary>Every glyph 10 px wide and 20 px tall at base size 20, filling its cell.</summary>
    internal static UIFont MonospaceFont(out UITexture atlas)
    {
        atlas = new UITexture(16, 16, () => new byte[16 * 16 * 4]);
        // Covers code points 32 to 431. A space advances 10 px like the rest but has an empty box.
        var glyphs = Enumerable.Range(32, 400).Select(c => new FontGlyph(c, 10, 0, 0, c == ' ' ? 0 : 10, c == ' ' ? 0 : 20, 0, 0, 1, 1));
        return new UIFont("Test", 20, 16, atlas, glyphs);
    }
}
