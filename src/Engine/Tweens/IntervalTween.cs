namespace Engine.Tweens;

/// <summary>A tween that animates nothing: it only lets time pass, for delayed calls.</summary>
internal sealed class IntervalTween : Tween
{
    internal IntervalTween(float duration) : base(duration, Ease.Linear) { }

    private protected override void Startup() { }

    private protected override void RenderAt(long cycle, double local) { }
}
