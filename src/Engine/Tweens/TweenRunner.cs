namespace Engine.Tweens;

/// <summary>Holds the top-level tweens and advances them once per frame at the tweens phase.</summary>
internal static class TweenRunner
{
    private static readonly List<Tween> Active = new(256);
    private static readonly List<Tween> Added = new(64);

    internal static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in Active) if (IsRunnable(tween)) count++;
            foreach (var tween in Added) if (IsRunnable(tween)) count++;
            return count;
        }
    }

    internal static void Add(Tween tween)
    {
        TweenSystem.EnsureRegistered();
        Added.Add(tween);
    }

    /// <summary>Forgets every tween without running any callback, as when the engine is torn down.</summary>
    internal static void Clear()
    {
        Active.Clear();
        Added.Clear();
    }

    /// <summary>Advances every tween: game-time ones by <paramref name="deltaTime"/>, real-time ones by <paramref name="unscaledDeltaTime"/>.</summary>
    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        MergeAdded();
        // Tweens made during this pass wait in Added until the next frame.
        var count = Active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = Active[i];
            if (!IsRunnable(tween)) continue;
            if (tween.TargetIsDead())
            {
                tween.Deactivate();
                continue;
            }
            tween.Step(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
        }
        Active.RemoveAll(static tween => !IsRunnable(tween));
    }

    internal static int Kill(object targetOrId, bool complete)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        MergeAdded();
        var killed = 0;
        // Index loop: completing a tween may run callbacks that make new ones.
        for (var i = 0; i < Active.Count; i++)
        {
            var tween = Active[i];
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
        for (var i = 0; i < Active.Count; i++)
        {
            var tween = Active[i];
            if (!IsRunnable(tween)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal static bool IsTweening(object targetOrId)
    {
        foreach (var tween in Active)
            if (IsRunnable(tween) && tween.IsPlaying && tween.Matches(targetOrId)) return true;
        foreach (var tween in Added)
            if (IsRunnable(tween) && tween.IsPlaying && tween.Matches(targetOrId)) return true;
        return false;
    }

    internal static int SetPaused(object targetOrId, bool paused)
    {
        MergeAdded();
        var changed = 0;
        foreach (var tween in Active)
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
        if (Added.Count == 0) return;
        foreach (var tween in Added)
            if (IsRunnable(tween)) Active.Add(tween);
        Added.Clear();
    }
}
