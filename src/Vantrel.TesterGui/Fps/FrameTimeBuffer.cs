using System.Numerics;

namespace Vantrel.TesterGUI;

/// <summary>Frame times in seconds. −1 is a marker, not a frame time; 0 is a slot not yet filled.</summary>
public class FrameTimeBuffer : Buffer<float>
{
    public const float Marker = -1f;

    private const float ScanStart = 2147483648f;

    public FrameTimeBuffer(int size)
        : base(size)
    {
    }

    /// <summary>The last result of <see cref="GetAverageFrameTimeInBuffer"/>.</summary>
    public float AverageInBuffer { get; private set; }

    public float GetLastValue() => LastAddedValue;

    /// <summary>
    /// X is the shortest and Y the longest frame time over all slots, markers and unfilled slots skipped; with no
    /// frame time at all the scan's start values (2^31 and −2^31) come back.
    /// </summary>
    public Vector2 GetMinMaxFromRange()
    {
        var min = ScanStart;
        var max = -ScanStart;
        for (var i = 0; i < Length; i++)
        {
            var value = this[i];
            if (value <= 0) continue;
            if (value < min) min = value;
            if (value > max) max = value;
        }

        return new Vector2(min, max);
    }

    /// <summary>The mean over the samples taken, a marker counting as 0; not a number before the first sample.</summary>
    public float GetAverageFrameTimeInBuffer()
    {
        var n = Count;
        var sum = 0f;
        for (var i = 0; i < n; i++)
            sum += Math.Max(this[i], 0f);
        AverageInBuffer = sum / n;
        return AverageInBuffer;
    }

    /// <summary>The mean of the latest <paramref name="frameCount"/> frame times, markers skipped; not a number without any.</summary>
    public float GetAverageOfLastFrameTimes(int frameCount)
    {
        var sum = 0f;
        var frames = 0;
        for (var i = Count - 1; i >= 0 && frames < frameCount; i--)
        {
            var value = this[i];
            if (value <= 0) continue;
            sum += value;
            frames++;
        }

        return frames == 0 ? float.NaN : sum / frames;
    }
}
