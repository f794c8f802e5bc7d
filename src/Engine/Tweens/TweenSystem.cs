namespace Engine.Tweens;

/// <summary>Advances the tweens at the tweens phase of each frame. The first tween made puts it in the frame loop.</summary>
internal sealed class TweenSystem : IEngineSystem
{
    public static readonly TweenSystem Instance = new();

    public static void EnsureRegistered()
    {
        if (EngineLoop.GetSystem<TweenSystem>() is null) EngineLoop.AddSystem(Instance);
    }

    public void OnTweens() => TweenRunner.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

    public void OnRemoved() => TweenRunner.Clear();
}
