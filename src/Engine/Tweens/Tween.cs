using System.Collections;
using System.Numerics;
using Engine.Logging;

namespace Engine.Tweens;

/// <summary>
/// A running animation of a value over time, and the entry point for making one.
/// Tweens start on their own in the frame they are made and remove themselves once complete or killed;
/// configure them with the fluent settings in <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    public const Ease DefaultEase = Ease.OutQuad;

    private double _position;
    private float _delayElapsed;
    private bool _started;
    private bool _paused;

    private protected Tween(float duration, Ease ease)
    {
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        TweenRunner.Add(this);
    }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of cycles; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>True when the tween runs on real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>The object the tween animates; <see cref="Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }

    public object? Id { get; internal set; }

    /// <summary>An object whose destruction kills the tween, besides its target.</summary>
    public EngineObject? Link { get; internal set; }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private protected set; }

    public bool IsPlaying => IsActive && !_paused && !IsComplete;

    /// <summary>Seconds played since the delay ended, across all cycles.</summary>
    public double Elapsed => _position;

    /// <summary>Total length of all cycles, infinite for endless loops.</summary>
    public double FullDuration => Duration <= 0f ? 0d : Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal Action? StartCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal Action? CompleteCallback { get; set; }
    internal Action? KillCallback { get; set; }

    /// <summary>The sequence that owns and drives this tween, if any.</summary>
    internal Sequence? Parent { get; private set; }

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end and raises its completion.
    /// A tween inside a sequence is only dropped from it; the sequence plays on.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            EnsureStarted();
            GotoEnd();
            IsComplete = true;
            Invoke(UpdateCallback);
            Invoke(CompleteCallback);
        }
        Deactivate();
    }

    /// <summary>Jumps to the end, raises completion and removes the tween.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>A routine step that waits until the tween has completed or been killed.</summary>
    public IEnumerator WaitForCompletion()
    {
        while (IsActive && !IsComplete) yield return null;
    }

    /// <summary>Advances a top-level tween by one frame's delta.</summary>
    internal void Step(float deltaSeconds)
    {
        if (!IsActive || _paused || IsComplete) return;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += deltaSeconds;
            if (_delayElapsed < Delay) return;
            deltaSeconds = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        EnsureStarted();
        if (!IsActive) return;

        var full = FullDuration;
        _position += deltaSeconds;
        var done = _position >= full;
        if (done) _position = full;
        Goto(_position);
        Invoke(UpdateCallback);
        if (!done || !IsActive) return;
        IsComplete = true;
        Invoke(CompleteCallback);
        Deactivate();
    }

    /// <summary>Drives a tween owned by a sequence to <paramref name="position"/> seconds into its own timeline.</summary>
    internal void StepAsChild(double position)
    {
        if (!IsActive || TargetIsDead()) return;
        EnsureStarted();
        var length = ChildLength;
        Goto(position);
        Invoke(UpdateCallback);
        if (position >= length && !IsComplete)
        {
            IsComplete = true;
            Invoke(CompleteCallback);
        }
        else if (position < length)
        {
            IsComplete = false;
        }
    }

    /// <summary>Length a tween takes inside a sequence: endless loops count as one cycle there.</summary>
    internal double ChildLength => Loops < 0 ? Duration : FullDuration;

    internal void AdoptBy(Sequence parent)
    {
        if (Parent is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (!IsActive) throw new InvalidOperationException("A killed tween cannot join a sequence.");
        if (_started) throw new InvalidOperationException("A tween that has started playing cannot join a sequence.");
        Parent = parent;
        Delay = 0f;
        if (Loops < 0) Loops = 1;
    }

    /// <summary>Puts a sequence child back to its state before it first played, for a restarting sequence.</summary>
    internal virtual void Rewind()
    {
        if (_started) RenderAt(0, 0d);
        IsComplete = false;
    }

    internal void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        OnDeactivated();
        Invoke(KillCallback);
    }

    private protected virtual void OnDeactivated() { }

    internal bool TargetIsDead() => IsDeadObject(Target) || (Link is not null && Link.IsDestroyed);

    internal bool Matches(object targetOrId) =>
        ReferenceEquals(Target, targetOrId) || (Id is not null && Id.Equals(targetOrId));

    /// <summary>Reads start values; runs once, when the tween first plays.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the tween at <paramref name="local"/> seconds into cycle <paramref name="cycle"/>.</summary>
    private protected abstract void RenderAt(long cycle, double local);

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        try
        {
            Startup();
        }
        catch (Exception exception)
        {
            LogFailure(exception);
            Deactivate();
            return;
        }
        Invoke(StartCallback);
    }

    private void Goto(double position)
    {
        if (Duration <= 0f)
        {
            RenderAt(0, 0d);
            return;
        }
        var cycle = (long)Math.Floor(position / Duration);
        var local = position - cycle * (double)Duration;
        if (Loops >= 0 && cycle >= Loops)
        {
            cycle = Loops - 1;
            local = Duration;
        }
        RenderAt(cycle, local);
    }

    private void GotoEnd()
    {
        if (Loops >= 0)
        {
            Goto(FullDuration);
            return;
        }
        // An endless loop completes at the end value of the cycle it is in.
        var cycle = Duration <= 0f ? 0L : (long)Math.Floor(_position / Duration);
        if (LoopType == LoopType.Yoyo && cycle % 2 == 1) cycle++;
        RenderAt(cycle, Duration);
    }

    private protected void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            LogFailure(exception);
        }
    }

    private void LogFailure(Exception exception)
    {
        var owner = Target as EngineObject ?? Link;
        Debug.LogError($"Tween on '{owner?.Name ?? Target?.ToString() ?? "no target"}' failed: {exception.Message}");
        Debug.LogException(exception);
    }

    private static bool IsDeadObject(object? target) => target is EngineObject engineObject && engineObject.IsDestroyed;

    // ---- Creation ----

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(getter, setter, end, duration, Interpolators.Float);

    public static ValueTween<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        new(getter, setter, end, duration, Interpolators.Int);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(getter, setter, end, duration, Vector2.Lerp);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(getter, setter, end, duration, Vector3.Lerp);

    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        new(getter, setter, end, duration, Vector4.Lerp);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(getter, setter, end, duration, Interpolators.Color);

    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        new(getter, setter, end, duration, Quaternion.Slerp);

    /// <summary>Tweens the alpha of anything with a colour, keeping its other channels as they are at each step.</summary>
    public static ValueTween<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        new(() => getter().A, alpha => setter(getter().WithAlpha(alpha)), endAlpha, duration, Interpolators.Float);

    /// <summary>A value that runs from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> at every step.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> onValue) =>
        new ValueTween<float>(() => from, onValue, to, duration, Interpolators.Float).ChangeStartValue(from);

    /// <summary>A whole number counted from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> at every step.</summary>
    public static ValueTween<int> Int(int from, int to, float duration, Action<int> onValue) =>
        new ValueTween<int>(() => from, onValue, to, duration, Interpolators.Int).ChangeStartValue(from);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time, or real time when <paramref name="ignoreTimeScale"/>.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new IntervalTween(seconds) { IgnoreTimeScale = ignoreTimeScale };
        call.CompleteCallback = action;
        return call;
    }

    public static Sequence Sequence() => new();

    // ---- Control by target or id ----

    /// <summary>
    /// Kills every top-level tween whose target or id is <paramref name="targetOrId"/>; returns how many.
    /// Parts of a sequence go with their sequence, not by their own target.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenRunner.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    public static int Complete(object targetOrId) => TweenRunner.Kill(targetOrId, complete: true);

    public static bool IsTweening(object targetOrId) => TweenRunner.IsTweening(targetOrId);

    public static int Pause(object targetOrId) => TweenRunner.SetPaused(targetOrId, paused: true);

    public static int Play(object targetOrId) => TweenRunner.SetPaused(targetOrId, paused: false);

    /// <summary>Number of top-level tweens alive (playing, paused or waiting for their delay).</summary>
    public static int ActiveCount => TweenRunner.ActiveCount;
}
