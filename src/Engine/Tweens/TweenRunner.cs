namespace Engine.Tweens;

/// <summary>Holds the top-level tweens and advances them once per frame at the tweens phase.</summary>
internal static class TweenRunner
{
    private static TweenState State => EngineContext.Current.Tweens;

    internal static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in State.Active) if (IsRunnable(tween)) count++;
            foreach (var tween in State.Added) if (IsRunnable(tween)) count++;
            return count;
        }
    }

    internal static void Add(Tween tween)
    {
        TweenSystem.EnsureRegistered();
        State.Added.Add(tween);
    }

    /// <summary>Forgets every tween without running any callback, as when the engine is torn down.</summary>
    internal static void Clear()
    {
        State.Active.Clear();
        State.Added.Clear();
    }

    /// <summary>Advances every tween: game-time ones by <paramref name="deltaTime"/>, real-time ones by <paramref name="unscaledDeltaTime"/>.</summary>
    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        MergeAdded();
        // Tweens made during this pass wait in the added list until the next frame.
        var active = State.Active;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = active[i];
            if (!IsRunnable(tween)) continue;
            if (tween.TargetIsDead())
            {
                tween.Deactivate();
                continue;
            }
            tween.Step(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
        }
        active.RemoveAll(static tween => !IsRunnable(tween));
    }

    internal static int Kill(object targetOrId, bool complete)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        MergeAdded();
        var killed = 0;
        // Index loop: completing a tween may run callbacks that make new ones.
        for (var i = 0; i < State.Active.Count; i++)
        {
            var tween = State.Active[i];
            if (!IsRunnable(tween) || !tween.Matches(targetOrId)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal static int KillAll(bool complete)
    {
        MergeAdded();
        var killed = 0;
        for (var i = 0; i < State.Active.Count; i++)
        {
            var tween = State.Active[i];
            if (!IsRunnable(tween)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal static bool IsTweening(object targetOrId)
    {
        foreach (var tween in State.Active)
            if (IsRunnable(tween) && tween.IsPlaying && tween.Matches(targetOrId)) return true;
        foreach (var tween in State.Added)
            if (IsRunnable(tween) && tween.IsPlaying && tween.Matches(targetOrId)) return true;
        return false;
    }

    internal static int SetPaused(object targetOrId, bool paused)
    {
        MergeAdded();
        var changed = 0;
        foreach (var tween in State.Active)
        {
            if (!IsRunnable(tween) || !tween.Matches(targetOrId)) continue;
            if (paused) tween.Pause();
            else tween.Play();
            changed++;
        }
        return changed;
    }

    private static bool IsRunnable(Tween tween) => tween.IsActive && tween.Parent is null;

    private static void MergeAdded()
    {
        var state = State;
        if (state.Added.Count == 0) return;
        foreach (var tween in state.Added)
            if (IsRunnable(tween)) state.Active.Add(tween);
        state.Added.Clear();
    }
}
