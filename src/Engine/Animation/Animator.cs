using System.Globalization;
using Engine.Logging;

namespace Engine.Animation;

/// <summary>
/// Holds an object's animation parameters and current state, and raises timed animation events.
/// Parameters come into being when first set; reading one that was never set gives the type's default.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string DefaultStateName = "Idle";

    private readonly Dictionary<int, AnimatorParameter> _parameters = new();
    private readonly List<AnimatorParameter> _ordered = new();
    private readonly List<TimedAnimationEvent> _timedEvents = new();
    private readonly Dictionary<string, Action<AnimationEvent>?> _listeners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _stateLengths = new(StringComparer.Ordinal);

    /// <summary>Raised for every animation event, after the listeners registered for its name.</summary>
    public event Action<AnimationEvent>? EventRaised;

    /// <summary>Playback speed multiplier for the state clock and the timed events.</summary>
    public float Speed { get; set; } = 1f;

    public bool ApplyRootMotion { get; set; }

    public string CurrentStateName { get; private set; } = DefaultStateName;

    /// <summary>Animation seconds spent in the current state.</summary>
    public double StateTime { get; private set; }

    /// <summary>Seconds in the current state as a fraction of its length (past 1 once a state has played through).</summary>
    public double NormalizedTime => StateTime / GetStateLength(CurrentStateName);

    /// <summary>Animation seconds since the animator first ran.</summary>
    public double PlaybackTime { get; private set; }

    /// <summary>Every parameter in the order it first appeared.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _ordered;

    public IReadOnlyList<TimedAnimationEvent> TimedEvents => _timedEvents;

    /// <summary>A stable 32-bit identifier for a parameter or state name (FNV-1a over its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ (byte)c) * 16777619u;
            hash = (hash ^ (byte)(c >> 8)) * 16777619u;
        }
        return unchecked((int)hash);
    }

    public bool HasParameter(string name) => _parameters.ContainsKey(StringToHash(name));

    public bool HasParameter(int hash) => _parameters.ContainsKey(hash);

    public AnimatorParameter? GetParameter(int hash) => _parameters.GetValueOrDefault(hash);

    public AnimatorParameter? GetParameter(string name) => GetParameter(StringToHash(name));

    /// <summary>Declares a parameter ahead of use, so that its name is known even when it is later set by hash.</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = StringToHash(name);
        if (_parameters.TryGetValue(hash, out var existing) && existing.Type != type)
            throw new InvalidOperationException($"Parameter \"{name}\" already exists as a {existing.Type}.");
        return Declare(hash, name, type)!;
    }

    public void SetBool(string name, bool value) => SetBool(Declare(StringToHash(name), name, AnimatorParameterType.Bool), value);

    public void SetBool(int hash, bool value) => SetBool(Declare(hash, null, AnimatorParameterType.Bool), value);

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int hash) => Read(hash, AnimatorParameterType.Bool)?.BoolValue ?? false;

    public void SetFloat(string name, float value) => SetFloat(Declare(StringToHash(name), name, AnimatorParameterType.Float), value);

    public void SetFloat(int hash, float value) => SetFloat(Declare(hash, null, AnimatorParameterType.Float), value);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int hash) => Read(hash, AnimatorParameterType.Float)?.FloatValue ?? 0f;

    public void SetInteger(string name, int value) => SetInteger(Declare(StringToHash(name), name, AnimatorParameterType.Int), value);

    public void SetInteger(int hash, int value) => SetInteger(Declare(hash, null, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int hash) => Read(hash, AnimatorParameterType.Int)?.IntValue ?? 0;

    public void SetTrigger(string name) => SetTriggerState(Declare(StringToHash(name), name, AnimatorParameterType.Trigger), true);

    public void SetTrigger(int hash) => SetTriggerState(Declare(hash, null, AnimatorParameterType.Trigger), true);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash) => SetTriggerState(Read(hash, AnimatorParameterType.Trigger), false);

    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    public bool IsTriggerSet(int hash) => Read(hash, AnimatorParameterType.Trigger)?.BoolValue ?? false;

    /// <summary>Clears a set trigger and reports whether it was set: how a consumer reacts to a trigger exactly once.</summary>
    public bool ConsumeTrigger(int hash)
    {
        var trigger = Read(hash, AnimatorParameterType.Trigger);
        if (trigger is null || !trigger.BoolValue) return false;
        trigger.BoolValue = false;
        return true;
    }

    public bool ConsumeTrigger(string name) => ConsumeTrigger(StringToHash(name));

    /// <summary>
    /// Switches to <paramref name="stateName"/>, starting <paramref name="normalizedTime"/> of its length into it.
    /// There is a single layer; <paramref name="layer"/> is accepted for familiarity.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        CurrentStateName = stateName;
        StateTime = Math.Max(0f, normalizedTime) * GetStateLength(stateName);
    }

    /// <summary>Sets how long one play of a state lasts (1 s unless set), for normalized times.</summary>
    public void SetStateLength(string stateName, float seconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A state length must be positive.");
        _stateLengths[stateName] = seconds;
    }

    public float GetStateLength(string stateName) => _stateLengths.GetValueOrDefault(stateName, 1f);

    public bool IsInState(string stateName) => string.Equals(CurrentStateName, stateName, StringComparison.Ordinal);

    public TimedAnimationEvent AddTimedEvent(TimedAnimationEvent timedEvent)
    {
        ArgumentNullException.ThrowIfNull(timedEvent);
        if (!_timedEvents.Contains(timedEvent)) _timedEvents.Add(timedEvent);
        return timedEvent;
    }

    public bool RemoveTimedEvent(TimedAnimationEvent timedEvent)
    {
        timedEvent.Stop();
        return _timedEvents.Remove(timedEvent);
    }

    /// <summary>Calls <paramref name="listener"/> whenever the event named <paramref name="eventName"/> is raised.</summary>
    public void AddEventListener(string eventName, Action<AnimationEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(listener);
        _listeners[eventName] = _listeners.GetValueOrDefault(eventName) + listener;
    }

    public void RemoveEventListener(string eventName, Action<AnimationEvent> listener)
    {
        if (!_listeners.TryGetValue(eventName, out var current)) return;
        current -= listener;
        if (current is null) _listeners.Remove(eventName);
        else _listeners[eventName] = current;
    }

    /// <summary>Raises an animation event at once, as a moment placed on an animation would.</summary>
    public void RaiseEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var animationEvent = new AnimationEvent(eventName, this, PlaybackTime);
        Deliver(_listeners.GetValueOrDefault(eventName), animationEvent);
        Deliver(EventRaised, animationEvent);
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    protected internal override void OnDisable()
    {
        foreach (var timedEvent in _timedEvents) timedEvent.Stop();
    }

    internal void Advance(float deltaSeconds)
    {
        var step = Math.Max(0f, deltaSeconds * Speed);
        PlaybackTime += step;
        StateTime += step;
        // Index loop: a listener may add or remove rhythms while events are delivered.
        for (var i = 0; i < _timedEvents.Count; i++)
        {
            var timedEvent = _timedEvents[i];
            var due = timedEvent.Advance(this, step);
            for (var n = 0; n < due && IsActiveAndEnabled; n++) RaiseEvent(timedEvent.EventName);
        }
    }

    private AnimatorParameter? Declare(int hash, string? name, AnimatorParameterType type)
    {
        if (_parameters.TryGetValue(hash, out var existing))
        {
            if (name is not null && existing.Name != name) existing.Name = name;
            if (existing.Type == type) return existing;
            Debug.LogWarning($"Animator of '{Name}': parameter \"{existing.Name}\" is a {existing.Type}, not a {type}.");
            return null;
        }
        var parameter = new AnimatorParameter(name ?? hash.ToString(CultureInfo.InvariantCulture), hash, type);
        _parameters.Add(hash, parameter);
        _ordered.Add(parameter);
        return parameter;
    }

    private AnimatorParameter? Read(int hash, AnimatorParameterType type) =>
        _parameters.TryGetValue(hash, out var parameter) && parameter.Type == type ? parameter : null;

    private static void SetBool(AnimatorParameter? parameter, bool value)
    {
        if (parameter is not null) parameter.BoolValue = value;
    }

    private static void SetFloat(AnimatorParameter? parameter, float value)
    {
        if (parameter is not null) parameter.FloatValue = value;
    }

    private static void SetInteger(AnimatorParameter? parameter, int value)
    {
        if (parameter is not null) parameter.IntValue = value;
    }

    private static void SetTriggerState(AnimatorParameter? parameter, bool value)
    {
        if (parameter is not null) parameter.BoolValue = value;
    }

    private void Deliver(Action<AnimationEvent>? listeners, AnimationEvent animationEvent)
    {
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<AnimationEvent>)listener)(animationEvent);
            }
            catch (Exception exception)
            {
                Debug.LogError($"Animation event \"{animationEvent.Name}\" on '{Name}' failed: {exception.Message}");
                Debug.LogException(exception);
            }
        }
    }
}
