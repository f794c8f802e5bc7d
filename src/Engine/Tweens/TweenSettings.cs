namespace Engine.Tweens;

/// <summary>Fluent settings and callbacks for any tween; each returns the tween so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1 forever) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        RequireOutsideSequence(tween, "loops");
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        RequireOutsideSequence(tween, "delay");
        tween.Delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Chooses real time (unaffected by the time scale) or game time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Kills the tween when <paramref name="owner"/> is destroyed, whatever its target.</summary>
    public static T SetLink<T>(this T tween, EngineObject owner) where T : Tween
    {
        tween.Link = owner;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback += callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback += callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback += callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback += callback;
        return tween;
    }

    // A sequence places its parts by their length when they are added, so that length must not change afterwards.
    private static void RequireOutsideSequence(Tween tween, string setting)
    {
        if (tween.Parent is not null)
            throw new InvalidOperationException($"Set the {setting} of a tween before adding it to a sequence.");
    }
}
