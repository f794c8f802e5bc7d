/*
 * Pins down the ring behaviour of FrameTimeBuffer and its base behaviour in Buffer: reading order,
 * clearing, statistics and the restricted list interface. Small capacities of two to four make
 * wrapping easy to follow by hand. Markers are stored like frame times, and the statistics tests
 * fix how each calculation treats them.
 */
using System.Collections;

namespace Vantrel.TesterGUI.Tests.Fps;

public sealed class FrameTimeBufferTests
{
    /// <summary>
    /// Six adds to four slots leave 3, 4, 5 and 6. Index 9 is then reduced to 1 and reads 4, while
    /// -5 is reduced to 3 and reads 6.
    /// </summary>
    [Theory]
    // Before wrapping the values sit in the order added and the rest of the slots read 0.
    [InlineData(new[] { 1f, 2f, 3f }, new[] { 0, 1, 2, 3 }, new[] { 1f, 2f, 3f, 0f })]
    // Once wrapped, 0 is the oldest value and the last index the newest.
    [InlineData(new[] { 1f, 2f, 3f, 4f, 5f, 6f }, new[] { 0, 1, 3 }, new[] { 3f, 4f, 6f })]
    // Any index is reduced into the ring, negative ones and ones past the end included.
    [InlineData(new[] { 1f, 2f, 3f, 4f, 5f, 6f }, new[] { -1, 4, 9, -5 }, new[] { 6f, 3f, 4f, 6f })]
    [InlineData(new[] { 1f, 2f }, new[] { -1, 5 }, new[] { 0f, 2f })]
    public void ReadsInChronologicalOrder(float[] added, int[] indexes, float[] expected)
    {
        var buffer = new FrameTimeBuffer(4);
        foreach (var value in added) buffer.Add(value);

        Assert.Equal(expected, indexes.Select(i => buffer[i]));
        // Count stops at the capacity, however many values were added.
        Assert.Equal(Math.Min(added.Length, 4), buffer.Count);
        Assert.Equal(added[^1], buffer.GetLastValue());
    }

    [Fact]
    public void ClearKeepsTheLastValueAndTheNextAddWritesSlotZero()
    {
        var buffer = new FrameTimeBuffer(3);
        // The fourth value wraps around, so the write position is no longer at the start when
        // Clear is called.
        foreach (var value in new[] { 1f, 2f, 3f, 4f }) buffer.Add(value);

        buffer.Clear();

        Assert.Equal(0, buffer.TotalSamples);
        Assert.Equal(4f, buffer.GetLastValue());
        // Enumeration covers the whole capacity, so cleared slots appear as 0 instead of giving an
        // empty sequence.
        Assert.Equal([0f, 0f, 0f], buffer);
        buffer.Add(9f);
        Assert.Equal([9f, 0f, 0f], buffer);
    }

    /// <summary>
    /// In the first case the mean is (0.02 + 0 + 0.01 + 0.03) / 4 = 0.015. With a single sample,
    /// the average of the last two uses just that one.
    /// </summary>
    [Theory]
    // Markers and unfilled slots are skipped by min/max; a marker counts as 0 in the mean but still as a sample.
    [InlineData(new[] { 0.02f, -1f, 0.01f, 0.03f }, 0.01f, 0.03f, 0.015f, 0.02f)]
    [InlineData(new[] { 0.05f }, 0.05f, 0.05f, 0.05f, 0.05f)]
    // Wrapped: only the ring's contents count.
    [InlineData(new[] { 0.5f, 0.5f, 0.01f, 0.02f, 0.03f, 0.04f }, 0.01f, 0.04f, 0.025f, 0.035f)]
    public void StatisticsSkipMarkersAndEmptySlots(float[] added, float min, float max, float average, float averageOfLastTwo)
    {
        var buffer = new FrameTimeBuffer(4);
        foreach (var value in added) buffer.Add(value);

        var range = buffer.GetMinMaxFromRange();

        Assert.Equal(min, range.X, 6);
        Assert.Equal(max, range.Y, 6);
        Assert.Equal(average, buffer.GetAverageFrameTimeInBuffer(), 6);
        Assert.Equal(average, buffer.AverageInBuffer, 6);
        Assert.Equal(averageOfLastTwo, buffer.GetAverageOfLastFrameTimes(2), 6);
    }

    [Fact]
    public void WithoutFrameTimesTheStatisticsGiveTheirStartValues()
    {
        var buffer = new FrameTimeBuffer(16);
        Assert.True(float.IsNaN(buffer.GetAverageFrameTimeInBuffer()));
        Assert.True(float.IsNaN(buffer.GetAverageOfLastFrameTimes(5)));

        buffer.Add(FrameTimeBuffer.Marker);

        // With no frame time to compare, both ends keep their start values, so the minimum is
        // greater than the maximum.
        Assert.Equal(new System.Numerics.Vector2(2147483648f, -2147483648f), buffer.GetMinMaxFromRange());
        // The marker adds 0 to the sum and 1 to the count, giving 0 here, whereas the average of
        // the last frames does not count it and divides 0 by 0.
        Assert.Equal(0f, buffer.GetAverageFrameTimeInBuffer());
        Assert.True(float.IsNaN(buffer.GetAverageOfLastFrameTimes(5)));
        Assert.Equal(FrameTimeBuffer.Marker, buffer.GetLastValue());
    }

    [Fact]
    public void TheListIsReadOnlyAndFixedInSize()
    {
        var buffer = new Buffer<int>(2);
        buffer.Add(7);
        IList list = buffer;

        Assert.True(list.IsReadOnly);
        Assert.True(list.IsFixedSize);
        Assert.Equal(7, list[0]);
        // The untyped setter ignores the value silently, while the typed one below throws.
        list[0] = 8;
        Assert.Equal(7, buffer[0]);
        var untypedAdd = Assert.Throws<NotSupportedException>(() => list.Add(1));
        Assert.Equal("Please use a typed Add (this overload takes an object and is not implemented)", untypedAdd.Message);
        Assert.Throws<NotSupportedException>(() => buffer[0] = 1);
        Assert.Throws<NotSupportedException>(() => list.Contains(7));
        Assert.Throws<NotSupportedException>(() => list.RemoveAt(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Buffer<int>(0));
    }
}
