/*
 * Checks how RichTextParser.Parse splits marked-up text into plain text, which it returns, and
 * styled runs, which it puts in the list passed in. The second argument is the base size that
 * relative size tags work from. Runs point into the plain text by start and length, and their
 * colour and size are null where no tag sets them. The last test goes through a Text component to
 * show when it parses again.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextParserTests
{
    private readonly List<TextRun> _runs = new();

    /// <summary>
    /// Hex values, names and quoted names are accepted, and tag names ignore case. The last row has
    /// no closing tag, so its colour runs to the end.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF8000>Hot</color>", 1f, 128 / 255f, 0f)]
    [InlineData("<color=red>Hot</color>", 1f, 0f, 0f)]
    [InlineData("<color=\"lime\">Hot</color>", 0f, 1f, 0f)]
    [InlineData("<COLOR=#00FF00>Hot", 0f, 1f, 0f)]
    public void ColourTagColoursItsRun(string source, float r, float g, float b)
    {
        var plain = RichTextParser.Parse(source, 40, _runs);
        Assert.Equal("Hot", plain);
        var run = Assert.Single(_runs);
        Assert.Equal(new Color(r, g, b), run.Color);
    }

    [Fact]
    public void NestedTagsStackAndUnwind()
    {
        var plain = RichTextParser.Parse("a<b>b<size=60>c<color=#0000FF>d</color></size>e</b>f", 40, _runs);
        Assert.Equal("abcdef", plain);
        // Each closing tag restores what held before its opening tag: "e" loses colour and size
        // but stays bold.
        Assert.Equal(
        [
            new TextRun(0, 1, null, null, false),
            new TextRun(1, 1, null, null, true),
            new TextRun(2, 1, null, 60, true),
            new TextRun(3, 1, Color.Blue, 60, true),
            new TextRun(4, 1, null, null, true),
            new TextRun(5, 1, null, null, false),
        ], _runs);
    }

    /// <summary>
    /// Against the base of 40, 50% gives 20 and +10 gives 50, while a bare number or a px suffix is
    /// taken as it is.
    /// </summary>
    [Theory]
    [InlineData("<size=50%>x", 20f)]
    [InlineData("<size=72>x", 72f)]
    [InlineData("<size=+10>x", 50f)]
    [InlineData("<size=30px>x", 30f)]
    public void SizeTagAcceptsPixelsPercentAndOffsets(string source, float expected)
    {
        RichTextParser.Parse(source, 40, _runs);
        Assert.Equal(expected, Assert.Single(_runs).Size);
    }

    [Fact]
    public void SpriteTagBecomesAnInlineRunBetweenTheTexts()
    {
        var plain = RichTextParser.Parse("Cost: <sprite name=\"WoodLog\"> 5 <sprite name=Money>", 40, _runs);
        Assert.Equal("Cost:  5 ", plain);
        Assert.Equal(4, _runs.Count);
        Assert.Equal("WoodLog", _runs[1].SpriteName);
        // The sprite adds no characters: its run has length 0 and sits after the six characters of
        // "Cost: ", so the spaces around it become neighbours.
        Assert.Equal(6, _runs[1].Start);
        Assert.Equal(0, _runs[1].Length);
        Assert.Equal(" 5 ", plain.Substring(_runs[2].Start, _runs[2].Length));
        Assert.Equal("Money", _runs[3].SpriteName);
    }

    /// <summary>
    /// A refused opening tag stays in the text, yet its closing tag is still dropped, as the second
    /// row shows. Sizes that are not finite are refused too, including 1e39, which exceeds the
    /// float range. The br row is the exception: it becomes a line break.
    /// </summary>
    [Theory]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("1 <3", "1 <3")]
    [InlineData("one<br>two", "one\ntwo")]
    [InlineData("<size=NaN>x", "<size=NaN>x")]
    [InlineData("<size=-NaN>x", "<size=-NaN>x")]
    [InlineData("<size=Infinity>x", "<size=Infinity>x")]
    [InlineData("<size=1e39>x", "<size=1e39>x")]
    public void WhatIsNotATagStaysAsWritten(string source, string expected)
    {
        Assert.Equal(expected, RichTextParser.Parse(source, 40, _runs));
    }

    [Fact]
    public void TextParsesOnlyWhenItsValueChanges()
    {
        var text = new GameObject("Label").AddComponent<Text>();
        text.Value = "<b>Sistemler ve Servisler Hazır!</b>";
        var runs = text.Runs;
        Assert.Equal("Sistemler ve Servisler Hazır!", text.PlainText);
        Assert.True(Assert.Single(runs).Bold);
        var plain = text.PlainText;

        text.Value = "<b>Sistemler ve Servisler Hazır!</b>";
        // An equal value keeps the very same string instance, which a fresh parse would not be
        // expected to return.
        Assert.Same(plain, text.PlainText);

        // Value stays the same here, so switching RichText has to discard the parsed text by
        // itself.
        text.RichText = false;
        Assert.Equal("<b>Sistemler ve Servisler Hazır!</b>", text.PlainText);
    }
}
