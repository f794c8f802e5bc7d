/*
 * Holds the mutable timing values that the static members of Time read and change through the
 * current EngineContext, so frame counters, time scale and fixed-step backlog belong to a context.
 */
namespace Engine;

/// <summary>The frame clock of one engine context; <see cref="Time"/> reads and advances it.</summary>
internal sealed class TimeState(IClock clock)
{
    public readonly IClock Clock = clock;
    public readonly double StartupSeconds = clock.Seconds;
    public float TimeScale = 1f;
    public float FixedDeltaTime = Time.DefaultFixedDeltaTime;
    public float DeltaTime;
    /// <summary>
    /// Scaled seconds not yet simulated: BeginFrame adds DeltaTime, TakeFixedSteps subtracts
    /// FixedDeltaTime per step.
    /// </summary>
    public float FixedAccumulator;
    public double UnscaledTime;
    public float UnscaledDeltaTime;
    public float FixedTime;
    public double GameTimeExact;
    public int FrameCount;
    public bool InFixedTimeStep;
    public float MaximumDeltaTime = 1f / 3f;
    public int MaximumFixedStepsPerFrame = 8;
    public int TargetFrameRate = -1;
    public DateTime WallClockOrigin = DateTime.UtcNow;
    public TimeSpan WallClockShift;
}
