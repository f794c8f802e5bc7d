namespace Engine;

/// <summary>A clock that only moves when told to; the frame loop advances it by each frame's real delta.</summary>
public sealed class SteppedClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A clock cannot run backwards.");
        Seconds += seconds;
    }
}
