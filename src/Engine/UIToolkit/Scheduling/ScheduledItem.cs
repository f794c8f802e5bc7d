using Engine.Logging;

namespace Engine.UIToolkit;

/// <summary>
/// An action on an element's scheduler: it first runs at the next pass while the element is in a shown panel,
/// then, with <see cref="Every"/>, again each interval of unscaled time until <see cref="Until"/> holds.
/// </summary>
public sealed class ScheduledItem
{
    private readonly Action _action;
    private long _intervalMs;
    private long _delayMs;
    private bool _repeats;
    private Func<bool>? _stop;
    private double _nextRun = double.NaN;
    private bool _paused;

    internal ScheduledItem(VisualElement element, Action action)
    {
        this.element = element;
        _action = action;
    }

    public VisualElement element { get; }

    /// <summary>False once a one-shot ran, the stop condition held, or while paused.</summary>
    public bool isActive => !_paused && !Finished;

    internal bool Finished { get; private set; }

    /// <summary>Runs again every <paramref name="intervalMs"/> milliseconds (0: every pass).</summary>
    public ScheduledItem Every(long intervalMs)
    {
        _intervalMs = Math.Max(0, intervalMs);
        _repeats = true;
        return this;
    }

    /// <summary>Waits <paramref name="delayMs"/> milliseconds before the first run.</summary>
    public ScheduledItem StartingIn(long delayMs)
    {
        _delayMs = Math.Max(0, delayMs);
        return this;
    }

    /// <summary>Stops for good, without running, at the first pass where <paramref name="stopCondition"/> holds.</summary>
    public ScheduledItem Until(Func<bool> stopCondition)
    {
        _stop = stopCondition;
        return this;
    }

    public void Pause() => _paused = true;

    public void Resume() => _paused = false;

    internal void Pass(double now)
    {
        if (!isActive) return;
        if (double.IsNaN(_nextRun)) _nextRun = now + _delayMs / 1000.0;
        if (now + 1e-6 < _nextRun) return;
        if (_stop is not null && Holds(_stop))
        {
            Finished = true;
            return;
        }
        try
        {
            _action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        if (_repeats) _nextRun = now + _intervalMs / 1000.0;
        else Finished = true;
    }

    private static bool Holds(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return true;
        }
    }
}
