/*
 * Exercises the console's message storage without a running host: the list that trims itself, the
 * message record, the text filter and the fixed-size buffer. The tests number messages from 1 as
 * they add them, so the sequence number at either end of a list shows how many were dropped.
 * Expected values come straight from the data rows.
 */
using Engine.Logging;

namespace Vantrel.TesterGUI.Tests.Console;

public class MessageListTests
{
    /// <summary>
    /// Nothing goes until the count passes capacity plus overlap, and then the oldest messages go,
    /// as many as the overlap. With 10 and 3, thirteen messages stay; the 14th drops three, leaving
    /// 11 that start at 4. Capacity 0 means no bound.
    /// </summary>
    [Theory]
    [InlineData(3000, 100, 3100, 3100, 1)]
    [InlineData(3000, 100, 3101, 3001, 101)]
    [InlineData(3000, 100, 3201, 3001, 201)]
    [InlineData(10, 3, 14, 11, 4)]
    [InlineData(0, 0, 5000, 5000, 1)]
    public void TheOldestChunkGoesOnceTheBoundAndOverlapAreExceeded(int capacity, int overlap, int added, int expectedCount, int expectedFirst)
    {
        var list = new MessageList(capacity, overlap);
        for (var i = 1; i <= added; i++)
            list.Add(new ConsoleMessage("m", "", LogType.Log, i));

        Assert.Equal(expectedCount, list.Count);
        Assert.Equal(expectedFirst, list[0].sequenceNumber);
        Assert.Equal(added, list[list.Count - 1].sequenceNumber);
    }

    [Fact]
    public void LinesBecomeUnlimitedLogMessagesNumberedFromOne()
    {
        var list = new MessageList(["first", "", "third"]);

        Assert.Equal(0, list.capacity);
        Assert.Equal(["first", "", "third"], list.list.Select(m => m.message));
        Assert.Equal([1, 2, 3], list.list.Select(m => m.sequenceNumber));
        Assert.All(list.list, m => Assert.Equal((int)LogType.Log, m.type));
    }

    /// <summary>
    /// The stack is appended on a new line only when the type is Exception and the stack isn't
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(LogType.Exception, "boom", "at A.B()", true)]
    [InlineData(LogType.Exception, "boom", "", false)]
    [InlineData(LogType.Error, "boom", "at A.B()", false)]
    [InlineData(LogType.Log, "boom", "at A.B()", false)]
    public void OnlyAnExceptionKeepsItsStackTrace(LogType type, string message, string stack, bool kept)
    {
        var entry = new ConsoleMessage(message, stack, type, 1);

        Assert.Equal(kept ? message + Environment.NewLine + stack : message, entry.message);
        Assert.Equal((int)type, entry.type);
    }

    /// <summary>
    /// Empty strings are skipped, so with "" and "load" it is "load" that decides. With no strings
    /// nothing is found, and the result is then simply the invert flag.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ad" }, false, false, "Ad shown", false)]
    [InlineData(new[] { "ad" }, true, false, "AD SHOWN", true)]
    [InlineData(new[] { "ad" }, true, true, "AD SHOWN", false)]
    [InlineData(new[] { "zzz" }, false, true, "Ad loaded", true)]
    [InlineData(new[] { "", "load" }, false, false, "Ad loaded", true)]
    [InlineData(new string[0], false, false, "anything", false)]
    [InlineData(new string[0], false, true, "anything", true)]
    public void TheFirstNonEmptyStringFoundDecides(string[] strings, bool ignoreCase, bool invert, string text, bool accepted)
    {
        var filter = new ConsoleMessageFilter { ignoreCase = ignoreCase };
        filter.SetFilters(strings, invert);

        Assert.Equal(accepted, filter.ShouldDisplayMessage(new ConsoleMessage(text, "", LogType.Log, 1)));
    }

    [Fact]
    public void AMessageBufferKeepsTheLastMessagesOldestFirst()
    {
        var buffer = new MessageBuffer(3);
        for (var i = 1; i <= 5; i++)
            buffer.Add(new ConsoleMessage("m" + i, "", LogType.Log, i));

        Assert.Equal([3, 4, 5], buffer.Select(m => m.sequenceNumber));
        Assert.Equal(5, buffer.LastAddedValue.sequenceNumber);
    }
}
