namespace Engine;

/// <summary>Frame timing: scaled game time, unscaled time, real time and the fixed step.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static IClock _clock = new RealClock();
    private static double _startupSeconds;
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = DefaultFixedDeltaTime;
    private static float _deltaTime;
    private static float _fixedAccumulator;
    private static double _unscaledTime;

    /// <summary>Scaled seconds of the current frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : _deltaTime;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up (the game clock): stops at time scale 0.</summary>
    public static float GameTime => (float)GameTimeExact;

    public static float UnscaledTime => (float)_unscaledTime;

    public static double UnscaledTimeExact => _unscaledTime;

    /// <summary>Game time at the start of the current fixed step.</summary>
    public static float FixedTime { get; private set; }

    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupExact;

    /// <summary>The game clock kept in double so that long sessions do not drift.</summary>
    internal static double GameTimeExact { get; private set; }

    internal static double RealtimeSinceStartupExact => _clock.Seconds - _startupSeconds;

    public static int FrameCount { get; private set; }

    public static bool InFixedTimeStep { get; private set; }

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            // An infinite scale would turn the fixed-step accumulator into NaN for good.
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite number, zero or more.");
            _timeScale = value;
        }
    }

    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Longest frame the simulation accepts; longer real frames are clamped so a stall cannot explode the game.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Upper bound of fixed steps in one frame; the backlog beyond it is dropped.</summary>
    public static int MaximumFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frame rate the window backend aims for; -1 leaves it to the backend.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static IClock Clock => _clock;

    internal static void Reset(IClock clock)
    {
        _clock = clock;
        _startupSeconds = clock.Seconds;
        _timeScale = 1f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        _deltaTime = 0;
        _fixedAccumulator = 0;
        UnscaledDeltaTime = 0;
        GameTimeExact = 0;
        _unscaledTime = 0;
        FixedTime = 0;
        FrameCount = 0;
        InFixedTimeStep = false;
        MaximumDeltaTime = 1f / 3f;
        MaximumFixedStepsPerFrame = 8;
        TargetFrameRate = -1;
    }

    internal static void BeginFrame(float realDeltaSeconds)
    {
        var unscaled = Math.Clamp(float.IsNaN(realDeltaSeconds) ? 0 : realDeltaSeconds, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        _deltaTime = unscaled * _timeScale;
        _unscaledTime += unscaled;
        GameTimeExact += _deltaTime;
        FrameCount++;
        _fixedAccumulator += _deltaTime;
    }

    /// <summary>How many fixed steps this frame runs; consumes them from the accumulator.</summary>
    internal static int TakeFixedSteps()
    {
        var steps = 0;
        // Tolerance so that, e.g., 0.02 s frames do not drift into an occasional double step.
        var threshold = _fixedDeltaTime * 0.9999f;
        while (_fixedAccumulator >= threshold && steps < MaximumFixedStepsPerFrame)
        {
            _fixedAccumulator -= _fixedDeltaTime;
            steps++;
        }
        if (_fixedAccumulator >= _fixedDeltaTime) _fixedAccumulator %= _fixedDeltaTime;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        return steps;
    }

    internal static void BeginFixedStep() => InFixedTimeStep = true;

    internal static void EndFixedStep()
    {
        InFixedTimeStep = false;
        FixedTime += _fixedDeltaTime;
    }
}
