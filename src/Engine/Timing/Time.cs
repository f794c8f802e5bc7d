namespace Engine;

/// <summary>Frame timing: scaled game time, unscaled time, real time and the fixed step.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static TimeState State => EngineContext.Current.Time;

    /// <summary>Scaled seconds of the current frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            var state = State;
            return state.InFixedTimeStep ? state.FixedDeltaTime : state.DeltaTime;
        }
    }

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start-up (the game clock): stops at time scale 0.</summary>
    public static float GameTime => (float)GameTimeExact;

    public static float UnscaledTime => (float)State.UnscaledTime;

    public static double UnscaledTimeExact => State.UnscaledTime;

    /// <summary>Game time at the start of the current fixed step.</summary>
    public static float FixedTime => State.FixedTime;

    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupExact;

    /// <summary>The game clock kept in double so that long sessions do not drift.</summary>
    internal static double GameTimeExact => State.GameTimeExact;

    internal static double RealtimeSinceStartupExact
    {
        get
        {
            var state = State;
            return state.Clock.Seconds - state.StartupSeconds;
        }
    }

    public static int FrameCount => State.FrameCount;

    public static bool InFixedTimeStep => State.InFixedTimeStep;

    public static float TimeScale
    {
        get => State.TimeScale;
        set
        {
            // An infinite scale would turn the fixed-step accumulator into NaN for good.
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite number, zero or more.");
            State.TimeScale = value;
        }
    }

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
            State.FixedDeltaTime = value;
        }
    }

    /// <summary>Longest frame the simulation accepts; longer real frames are clamped so a stall cannot explode the game.</summary>
    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    /// <summary>Upper bound of fixed steps in one frame; the backlog beyond it is dropped.</summary>
    public static int MaximumFixedStepsPerFrame
    {
        get => State.MaximumFixedStepsPerFrame;
        set => State.MaximumFixedStepsPerFrame = value;
    }

    /// <summary>Frame rate the window backend aims for; -1 leaves it to the backend.</summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static IClock Clock => State.Clock;

    /// <summary>
    /// The UTC now that the game's timed tasks read: the system clock behind the real clock; with any other clock
    /// (headless runs, tests) the start's wall time moved on by the clock's seconds since start-up. Either way
    /// plus what <see cref="ShiftWallClock"/> added.
    /// </summary>
    public static DateTime UtcNow
    {
        get
        {
            var state = State;
            var now = state.Clock is RealClock ? DateTime.UtcNow : state.WallClockOrigin.AddSeconds(state.Clock.Seconds - state.StartupSeconds);
            return now + state.WallClockShift;
        }
    }

    /// <summary>Moves <see cref="UtcNow"/> forwards or backwards by <paramref name="shift"/>, as a device clock being set would.</summary>
    public static void ShiftWallClock(TimeSpan shift) => State.WallClockShift += shift;

    /// <summary>Where a run on a clock other than the real one starts its wall clock.</summary>
    internal static void StartWallClockAt(DateTime utc) => State.WallClockOrigin = utc.ToUniversalTime();

    internal static void BeginFrame(float realDeltaSeconds)
    {
        var state = State;
        var unscaled = Math.Clamp(float.IsNaN(realDeltaSeconds) ? 0 : realDeltaSeconds, 0f, state.MaximumDeltaTime);
        state.UnscaledDeltaTime = unscaled;
        state.DeltaTime = unscaled * state.TimeScale;
        state.UnscaledTime += unscaled;
        state.GameTimeExact += state.DeltaTime;
        state.FrameCount++;
        state.FixedAccumulator += state.DeltaTime;
    }

    /// <summary>How many fixed steps this frame runs; consumes them from the accumulator.</summary>
    internal static int TakeFixedSteps()
    {
        var state = State;
        var steps = 0;
        // Tolerance so that, e.g., 0.02 s frames do not drift into an occasional double step.
        var threshold = state.FixedDeltaTime * 0.9999f;
        while (state.FixedAccumulator >= threshold && steps < state.MaximumFixedStepsPerFrame)
        {
            state.FixedAccumulator -= state.FixedDeltaTime;
            steps++;
        }
        if (state.FixedAccumulator >= state.FixedDeltaTime) state.FixedAccumulator %= state.FixedDeltaTime;
        if (state.FixedAccumulator < 0) state.FixedAccumulator = 0;
        return steps;
    }

    internal static void BeginFixedStep() => State.InFixedTimeStep = true;

    internal static void EndFixedStep()
    {
        var state = State;
        state.InFixedTimeStep = false;
        state.FixedTime += state.FixedDeltaTime;
    }
}
