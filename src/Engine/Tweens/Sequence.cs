namespace Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween.
/// Tweens added to a sequence stop running on their own; the sequence drives them.
/// </summary>
public sealed class Sequence : Tween
{
    // Sentinel "before the start" so that entries placed at time 0 play when a cycle begins.
    private const double BeforeStart = -1d;

    private readonly List<Entry> _entries = new();
    private float _lastPlacement;
    private long _renderedCycle;
    private double _renderedTime = BeforeStart;

    internal Sequence() : base(0f, Ease.Linear) { }

    /// <summary>Number of tweens and callbacks placed on the timeline.</summary>
    public int EntryCount => _entries.Count;

    /// <summary>Places <paramref name="tween"/> after everything on the timeline so far.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the same time as the tween, interval or callback added last.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlacement, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(MathF.Max(0f, atSeconds), tween);

    /// <summary>Places <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Adopt(tween);
        Shift((float)tween.ChildLength);
        return Add(new Entry(0f, tween, null));
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastPlacement = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Moves everything on the timeline later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Shift(MathF.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence JoinCallback(Action callback) => InsertCallback(_lastPlacement, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new Entry(MathF.Max(0f, atSeconds), null, callback));
    }

    private Sequence Place(float atSeconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        var delay = tween.Delay;
        Adopt(tween);
        return Add(new Entry(atSeconds + delay, tween, null), atSeconds);
    }

    private void Adopt(Tween tween)
    {
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        for (var parent = Parent; parent is not null; parent = parent.Parent)
            if (ReferenceEquals(parent, tween)) throw new InvalidOperationException("A sequence cannot contain one of its parents.");
        tween.AdoptBy(this);
    }

    private Sequence Add(Entry entry, float? placement = null)
    {
        _entries.Add(entry);
        _lastPlacement = placement ?? entry.Start;
        Duration = MathF.Max(Duration, (float)(entry.Start + entry.Length));
        return this;
    }

    private void Shift(float seconds)
    {
        for (var i = 0; i < _entries.Count; i++)
            _entries[i] = _entries[i] with { Start = _entries[i].Start + seconds };
        _lastPlacement += seconds;
        Duration += seconds;
    }

    private protected override void Startup() { }

    private protected override void RenderAt(long cycle, double local)
    {
        var target = TimelineTime(cycle, local);
        if (cycle < _renderedCycle)
        {
            Rewind();
            _renderedCycle = cycle;
        }
        if (cycle > _renderedCycle)
        {
            RenderSpan(_renderedTime, CycleEnd(_renderedCycle));
            // A frame that spans many short cycles plays only the last of them in full.
            var next = Math.Max(_renderedCycle + 1, cycle - 1);
            for (var c = next; c <= cycle; c++)
            {
                BeginCycle(c);
                if (c < cycle) RenderSpan(_renderedTime, CycleEnd(c));
            }
            _renderedCycle = cycle;
        }
        RenderSpan(_renderedTime, target);
    }

    internal override void Rewind()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
            _entries[i].Tween?.Rewind();
        _renderedCycle = 0;
        _renderedTime = BeforeStart;
        IsComplete = false;
    }

    private protected override void OnDeactivated()
    {
        foreach (var entry in _entries)
            entry.Tween?.Deactivate();
    }

    private double TimelineTime(long cycle, double local)
    {
        var forward = LoopType == LoopType.Yoyo && cycle % 2 != 0 ? Duration - local : local;
        if (Ease == Ease.Linear || Duration <= 0f) return forward;
        return Math.Clamp(Easing.Evaluate(Ease, (float)(forward / Duration)) * (double)Duration, 0d, Duration);
    }

    private double CycleEnd(long cycle) => LoopType == LoopType.Yoyo && cycle % 2 != 0 ? 0d : Duration;

    private void BeginCycle(long cycle)
    {
        if (LoopType == LoopType.Restart)
        {
            Rewind();
            _renderedCycle = cycle;
            return;
        }
        // A yoyo turns around where the previous cycle ended, so its boundary entries do not play twice.
        _renderedTime = cycle % 2 != 0 ? Duration : 0d;
        _renderedCycle = cycle;
    }

    /// <summary>Plays the timeline from <paramref name="from"/> to <paramref name="to"/>, forward or backward.</summary>
    private void RenderSpan(double from, double to)
    {
        if (to >= from)
        {
            for (var i = 0; i < _entries.Count && IsActive; i++)
            {
                var entry = _entries[i];
                var end = entry.Start + entry.Length;
                var reached = entry.Length <= 0d ? entry.Start > from && entry.Start <= to : entry.Start <= to && end > from;
                if (reached) Play(entry, to);
            }
        }
        else
        {
            for (var i = _entries.Count - 1; i >= 0 && IsActive; i--)
            {
                var entry = _entries[i];
                var end = entry.Start + entry.Length;
                var reached = entry.Length <= 0d ? entry.Start < from && entry.Start >= to : entry.Start < from && end >= to;
                if (reached) Play(entry, to);
            }
        }
        _renderedTime = to;
    }

    private void Play(Entry entry, double timelineTime)
    {
        if (entry.Callback is not null)
        {
            Invoke(entry.Callback);
            return;
        }
        entry.Tween!.StepAsChild(Math.Clamp(timelineTime - entry.Start, 0d, entry.Length));
    }

    private readonly record struct Entry(float Start, Tween? Tween, Action? Callback)
    {
        public double Length => Tween?.ChildLength ?? 0d;
    }
}
