namespace Vantrel.Utility;

/// <summary>Wall-clock milliseconds since creation; reads as "250ms".</summary>
public class TimeTracker
{
    private readonly DateTime start = DateTime.UtcNow;

    public int Millis => (int)(DateTime.UtcNow - start).TotalMilliseconds;

    public string ElapsedMs => Millis + "ms";

    public override string ToString() => ElapsedMs;
}
