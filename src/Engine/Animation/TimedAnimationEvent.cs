namespace Engine.Animation;

/// <summary>
/// A rhythm of an animator: while a bool parameter is true (or while a state plays), raise an event once per period,
/// at a fixed phase of each cycle. The rhythm restarts from the beginning of a cycle each time its condition comes on.
/// </summary>
[CloneWithOwner]
public sealed class TimedAnimationEvent
{
    private TimedAnimationEvent(string eventName, float period, float phase, int boolHash, string? stateName)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (!(period > 0f)) throw new ArgumentOutOfRangeException(nameof(period), period, "The period must be positive.");
        EventName = eventName;
        Period = period;
        Phase = Math.Clamp(phase, 0f, 1f);
        BoolHash = boolHash;
        StateName = stateName;
    }

    public string EventName { get; }

    /// <summary>Seconds between two events, in animation time (game time times the animator's speed).</summary>
    public float Period { get; }

    /// <summary>Where in each cycle the event falls, 0..1 of the period.</summary>
    public float Phase { get; }

    /// <summary>Hash of the bool parameter that gates the rhythm, or 0 when a state gates it.</summary>
    public int BoolHash { get; }

    public string? StateName { get; }

    /// <summary>True while the condition holds and the rhythm runs.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Position in the current cycle, 0..1; 0 while not running. Lets a renderer keep its motion in step with the events.</summary>
    public float CycleProgress => IsRunning ? (float)(Elapsed / Period % 1d) : 0f;

    /// <summary>Animation seconds since the condition came on.</summary>
    public double Elapsed { get; private set; }

    public static TimedAnimationEvent WhileBool(string boolParameter, string eventName, float period, float phase = 0.5f) =>
        new(eventName, period, phase, Animator.StringToHash(boolParameter), null);

    public static TimedAnimationEvent WhileBool(int boolParameterHash, string eventName, float period, float phase = 0.5f) =>
        new(eventName, period, phase, boolParameterHash, null);

    public static TimedAnimationEvent WhileState(string stateName, string eventName, float period, float phase = 0.5f)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        return new TimedAnimationEvent(eventName, period, phase, 0, stateName);
    }

    /// <summary>Advances the rhythm; returns how many events fall within this step.</summary>
    internal int Advance(Animator animator, float deltaSeconds)
    {
        var on = StateName is null ? animator.GetBool(BoolHash) : animator.IsInState(StateName);
        if (!on)
        {
            IsRunning = false;
            Elapsed = 0d;
            return 0;
        }
        // A rhythm that has just come on counts its very first instant, so a phase of 0 fires at once.
        var before = IsRunning ? Elapsed : -1e-9;
        IsRunning = true;
        Elapsed += Math.Max(0f, deltaSeconds);
        return EventsUpTo(Elapsed) - EventsUpTo(before);
    }

    internal void Stop()
    {
        IsRunning = false;
        Elapsed = 0d;
    }

    /// <summary>Number of event moments (n + phase) × period that lie at or before <paramref name="time"/>.</summary>
    private int EventsUpTo(double time)
    {
        var cycles = time / Period - Phase;
        return cycles < 0d ? 0 : (int)Math.Floor(cycles) + 1;
    }
}
