namespace Engine.Tweens;

/// <summary>A tween that drives one value from its start (read when it first plays) to an end value through a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _interpolate;
    private Func<T, T>? _endFromStart;
    private bool _hasExplicitStart;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> interpolate)
        : base(duration, DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _interpolate = interpolate;
        EndValue = end;
    }

    public T? StartValue { get; private set; }

    public T EndValue { get; private set; }

    /// <summary>Starts from <paramref name="start"/> instead of the value read when the tween first plays.</summary>
    public ValueTween<T> ChangeStartValue(T start)
    {
        StartValue = start;
        _hasExplicitStart = true;
        return this;
    }

    public ValueTween<T> ChangeEndValue(T end)
    {
        EndValue = end;
        _endFromStart = null;
        return this;
    }

    /// <summary>Computes the end value from the start value when the tween first plays (for ends that depend on where it starts).</summary>
    internal ValueTween<T> EndFromStart(Func<T, T> endFromStart)
    {
        _endFromStart = endFromStart;
        return this;
    }

    private protected override void Startup()
    {
        if (!_hasExplicitStart) StartValue = _getter();
        if (_endFromStart is not null) EndValue = _endFromStart(StartValue!);
    }

    private protected override void RenderAt(long cycle, double local)
    {
        var forward = LoopType == LoopType.Yoyo && cycle % 2 != 0 ? Duration - local : local;
        var ratio = Duration > 0f ? (float)(forward / Duration) : 1f;
        _setter(_interpolate(StartValue!, EndValue, Easing.Evaluate(Ease, ratio)));
    }
}
