using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>Steps the tween runner directly with exact deltas; clears every tween before and after a test.</summary>
public sealed class TweenClock : IDisposable
{
    public const float Frame = 1f / 60f;

    public TweenClock() => Tween.KillAll();

    /// <summary>Runs whole frames covering <paramref name="seconds"/>, with game time scaled by <paramref name="timeScale"/>.</summary>
    public void Run(float seconds, float timeScale = 1f)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) TweenRunner.Update(Frame * timeScale, Frame);
    }

    public void Step(float deltaTime) => TweenRunner.Update(deltaTime, deltaTime);

    public void Dispose() => Tween.KillAll();
}
