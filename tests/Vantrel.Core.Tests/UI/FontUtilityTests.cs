/*
 * Tests the choice of default font and the check that decides whether a font can show a text.
 * FontUtility holds the default font in static state, so it is reset before and after each test.
 * The small Latin font makes it plain which characters have a glyph.
 */
using Engine.Logging;
using Engine.UI;
using TestSupport;
using Vantrel.UI;

namespace Vantrel.Tests.UI;

public sealed class FontUtilityTests : IDisposable
{
    /// <summary>
    /// Five glyphs: a, b, c, space and the question mark. Any other character has none.
    /// </summary>
    private static readonly UIFont Latin = new("Latin", 16, 12, null, "abc ?".Select(c => new FontGlyph(c, 8, 0, 0, 8, 8, 0, 0, 0, 0)));

    public FontUtilityTests() => FontUtility.Reset();

    public void Dispose() => FontUtility.Reset();

    [Fact]
    public void TheDefaultFontIsTheEnginesTextFontUnlessReplaced()
    {
        Assert.Same(UIFont.Default, FontUtility.DefaultFont);
        FontUtility.DefaultFont = Latin;
        Assert.Same(Latin, FontUtility.DefaultFont);
    }

    /// <summary>
    /// The first six have no glyph in Latin and still pass; "a" passes by its glyph, and "z" has
    /// neither ground.
    /// </summary>
    [Theory]
    [InlineData('\t', true)]
    [InlineData('\n', true)]
    [InlineData('\r', true)]
    [InlineData('\u007F', true)]
    [InlineData('\u00A0', true)]
    [InlineData('\u2019', true)]
    [InlineData('a', true)]
    [InlineData('z', false)]
    public void LayoutCharactersPassWhateverTheFont(char c, bool expected)
    {
        Assert.Equal(expected, FontUtility.FontHasCharacter(Latin, c));
    }

    [Fact]
    public void TheFirstUnsupportedCharacterFallsBackWithOneWarning()
    {
        using var logs = new LogCapture();
        var fallback = new UIFont("Fallback", 16, 12, null, []);
        FontUtility.DefaultFont = fallback;

        Assert.Same(Latin, FontUtility.ValidateText(Latin, "abc\u2019\n"));
        // Both characters are surrogate pairs without a glyph, yet the font is kept and no warning
        // is logged.
        Assert.Same(Latin, FontUtility.ValidateText(Latin, "\U0001F600\U0001F334"));
        // z, y and x are all missing, but the search ends at z (code 122), so a single warning
        // names it.
        Assert.Same(fallback, FontUtility.ValidateText(Latin, "abzyx"));

        var warning = Assert.Single(logs.Entries, e => e.Type == LogType.Warning);
        Assert.Equal("Unsupported character z (122) in text \"abzyx\"", warning.Message);
    }
}
