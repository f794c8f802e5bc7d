namespace Engine.Tweens;

/// <summary>Tween control by target on engine objects (transforms, components, game objects).</summary>
public static class EngineObjectTweens
{
    /// <summary>Kills the tweens whose target is this object; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tween.Kill(target, complete);

    public static bool IsTweening(this EngineObject target) => Tween.IsTweening(target);
}
