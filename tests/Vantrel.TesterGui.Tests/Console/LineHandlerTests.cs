/*
 * Checks how ConsoleLineHandler turns a message into a row's text and colour, without a host or a
 * panel. Each test changes the shared configuration first, then builds a handler over it and asks
 * for RowText or RowColor.
 */
using Engine;
using Engine.Logging;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI.Tests.Console;

public class LineHandlerTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so settings changed by one do not reach the next.
    /// </summary>
    private readonly ConsoleLineHandlerConfiguration _config = new(new ConsoleConfiguration());

    /// <summary>
    /// A negative limit means no limit, and zero keeps nothing but the suffix. Text exactly as long
    /// as the limit is left whole. The line number is put in front after trimming and does not use
    /// up the limit.
    /// </summary>
    [Theory]
    [InlineData(1000, 300, false, false, 300, true)]
    [InlineData(300, 300, false, false, 300, false)]
    [InlineData(1000, -1, false, false, 1000, false)]
    [InlineData(1000, 0, false, false, 0, true)]
    [InlineData(1000, 300, true, false, 300, true)]
    public void LongTextIsTrimmedUnlessTheLimitIsNegative(int length, int limit, bool lineNumbers, bool zoom, int kept, bool trimmed)
    {
        _config.maxMessageLen = limit;
        _config.lineNumbers = lineNumbers;
        _config.useMessageZoom = zoom;
        var text = new string('x', length);

        var row = new ConsoleLineHandler(_config).RowText(new ConsoleMessage(text, "", LogType.Log, 42));

        var expected = text[..kept] + (trimmed ? ConsoleLineHandler.TrimmedSuffix : "");
        Assert.Equal(lineNumbers ? "42 " + expected : expected, row);
    }

    /// <summary>
    /// Start and length are fitted to the text: from 20 in 50 characters just 30 of the 200 asked
    /// for remain, and a start of 60 moves to 50 and leaves nothing between the brackets.
    /// </summary>
    [Theory]
    [InlineData(50, 20, 200, 20, 30)]
    [InlineData(50, 60, 200, 50, 0)]
    [InlineData(50, 5, 10, 5, 10)]
    public void ZoomShowsThePieceBetweenBracketsAndNeverTrims(int length, int start, int zoomLength, int from, int count)
    {
        _config.useMessageZoom = true;
        // Far below the lengths expected, so trimming in zoom mode would show.
        _config.maxMessageLen = 3;
        _config.zoomStart = start;
        _config.zoomLength = zoomLength;
        var text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i % 26))));

        var row = new ConsoleLineHandler(_config).RowText(new ConsoleMessage(text, "", LogType.Log, 1));

        Assert.Equal(string.Concat("〖  ", text.AsSpan(from, count), " 〗"), row);
    }

    /// <summary>
    /// The number is an index into the colours below. Assert shares the normal colour with Log.
    /// </summary>
    [Theory]
    [InlineData(LogType.Exception, 0)]
    [InlineData(LogType.Warning, 1)]
    [InlineData(LogType.Error, 2)]
    [InlineData(LogType.Assert, 3)]
    [InlineData(LogType.Log, 3)]
    public void WithoutColourFilteringTheTypeGivesTheColour(LogType type, int expected)
    {
        Color[] colours = [UIStyles.exceptionColor, UIStyles.warningColor, UIStyles.errorColor, UIStyles.normalColor];

        Assert.Equal(colours[expected], new ConsoleLineHandler(_config).RowColor(new ConsoleMessage("LOADING ADS", "", type, 1)));
    }

    /// <summary>
    /// Zero stands for the entry's colour and -1 for the dim one. An empty filter string matches
    /// any text, and a disabled entry does not count even when its text matches.
    /// </summary>
    [Theory]
    [InlineData("Ads", true, true, "LOADING ADS", 0)]
    [InlineData("Ads", false, true, "LOADING ADS", -1)]
    [InlineData("Ads", true, false, "LOADING ADS", -1)]
    [InlineData("", false, true, "anything", 0)]
    public void AnEnabledColourEntryColoursMatchingRowsAndOthersAreDim(string filter, bool caseInsensitive, bool enabled, string text, int expected)
    {
        var colour = new ConfigColor(0.1f, 0.2f, 0.3f, 1f);
        _config.settings.colorFilters = [new ColorFilterConfiguration { filterString = filter, color = colour, enabled = enabled }];
        _config.enableColorFiltering = true;
        _config.caseInsensitive = caseInsensitive;

        // An exception message, so a fall back to the colour of the type would fail both outcomes.
        var result = new ConsoleLineHandler(_config).RowColor(new ConsoleMessage(text, "", LogType.Exception, 1));

        Assert.Equal(expected == 0 ? colour.ToColor() : UIStyles.dimColor, result);
    }
}
