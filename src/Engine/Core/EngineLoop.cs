using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Storage;
using Engine.Threading;

namespace Engine;

/// <summary>
/// The frame loop. One <see cref="Step(float)"/> runs a frame in this order: pending scene loads, input,
/// fixed steps (systems, then FixedUpdate), Update, routines, tweens, LateUpdate, end-of-frame routines,
/// destroy queue, main-thread queue, render.
/// </summary>
public static class EngineLoop
{
    public static bool IsBooted => EngineContext.Current.IsBooted;

    public static FramePhase Phase => EngineContext.Current.Phase;

    /// <summary>
    /// The one way to start: drops whatever ran before, makes a fresh engine context, sets the app's paths and
    /// identity, opens the key-value store in the data directory and boots. Fails with an IO or access error when
    /// the data directory cannot be used.
    /// </summary>
    public static void Start(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Reset(options.Clock);
        DataDirectoryMark.MarkIfNewOrEmpty(options.DataDirectory);
        if (options.LockDataDirectory) Prefs.LockDataDirectory(options.DataDirectory);
        Application.Configure(options.DataDirectory, options.Identifier, productName: options.ProductName,
            isBatchMode: options.IsBatchMode, writeLogFile: options.WriteLogFile);
        if (options.OpenStoreAtStart) Prefs.Open(Application.PersistentDataPath);
        Chance.Reseed(options.Seed ?? Chance.SeedFromClock());
        // A seed the caller did not choose is the only way to repeat this run later.
        if (options.Seed is null) Debug.Log($"Random seed: {Chance.Seed.ToString(CultureInfo.InvariantCulture)}");
        Boot();
        if (options.WallClockStart is { } wallClockStart) Time.StartWallClockAt(wallClockStart);
    }

    /// <summary>Takes the calling thread as the main thread and starts the clock. Safe to call again.</summary>
    public static void Boot(IClock? clock = null)
    {
        var context = EngineContext.Current;
        MainThread.RecordMainThread();
        if (clock is not null || !context.IsBooted)
        {
            context.Time = new TimeState(clock ?? context.Time.Clock);
            context.LastClockSeconds = context.Time.Clock.Seconds;
        }
        SceneManager.EnsureInitialScene();
        context.IsBooted = true;
    }

    /// <summary>Adds a system to every following frame. Adding the same instance twice has no effect.</summary>
    public static void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var context = EngineContext.Current;
        var systems = context.Systems;
        if (Array.IndexOf(systems, system) >= 0) return;
        var next = new IEngineSystem[systems.Length + 1];
        var at = 0;
        while (at < systems.Length && systems[at].Order <= system.Order) at++;
        Array.Copy(systems, next, at);
        next[at] = system;
        Array.Copy(systems, at, next, at + 1, systems.Length - at);
        context.Systems = next;
    }

    public static bool RemoveSystem(IEngineSystem system)
    {
        var context = EngineContext.Current;
        var systems = context.Systems;
        var index = Array.IndexOf(systems, system);
        if (index < 0) return false;
        var next = new IEngineSystem[systems.Length - 1];
        Array.Copy(systems, next, index);
        Array.Copy(systems, index + 1, next, index, systems.Length - index - 1);
        context.Systems = next;
        Guard(system, SystemPhase.Removed, 0);
        return true;
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var system in EngineContext.Current.Systems)
            if (system is T match) return match;
        return null;
    }

    /// <summary>Runs one frame, measuring its length from the clock.</summary>
    public static void Step()
    {
        var context = EngineContext.Current;
        var now = context.Time.Clock.Seconds;
        var delta = (float)(now - context.LastClockSeconds);
        Step(delta, advanceClock: false);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/>; a stepped clock is advanced by that much.</summary>
    public static void Step(float realDeltaSeconds) => Step(realDeltaSeconds, advanceClock: true);

    private static void Step(float realDeltaSeconds, bool advanceClock)
    {
        var context = EngineContext.Current;
        if (context.Phase != FramePhase.Idle) throw new InvalidOperationException("A frame is already running.");
        if (!context.IsBooted) Boot();
        var clock = context.Time.Clock;
        if (advanceClock && clock is SteppedClock stepped) stepped.Advance(Math.Max(0, realDeltaSeconds));
        context.LastClockSeconds = clock.Seconds;
        var systems = context.Systems;
        try
        {
            context.Phase = FramePhase.FrameStart;
            Time.BeginFrame(realDeltaSeconds);
            SceneManager.ProcessFrameStart();

            context.Phase = FramePhase.Input;
            RunPhase(systems, SystemPhase.Input, 0);

            context.Phase = FramePhase.FixedStep;
            var steps = Time.TakeFixedSteps();
            for (var i = 0; i < steps; i++) RunFixedStep(systems);

            context.Phase = FramePhase.Update;
            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdate();
            RunPhase(systems, SystemPhase.Update, 0);

            context.Phase = FramePhase.Routines;
            RoutineScheduler.RunFrame();

            context.Phase = FramePhase.Tweens;
            RunPhase(systems, SystemPhase.Tweens, 0);

            context.Phase = FramePhase.LateUpdate;
            Lifecycle.RunLateUpdate();
            RunPhase(systems, SystemPhase.LateUpdate, 0);

            context.Phase = FramePhase.EndOfFrame;
            RoutineScheduler.RunEndOfFrame();

            context.Phase = FramePhase.DestroyQueue;
            Lifecycle.ProcessDestroyQueue();

            context.Phase = FramePhase.MainThreadQueue;
            MainThread.RunPending();

            context.Phase = FramePhase.Render;
            RunPhase(systems, SystemPhase.Render, 0);
        }
        finally
        {
            context.Phase = FramePhase.Idle;
        }
    }

    private static void RunFixedStep(IEngineSystem[] systems)
    {
        var dt = Time.FixedDeltaTime;
        Time.BeginFixedStep();
        try
        {
            Lifecycle.RunPendingStarts();
            RunPhase(systems, SystemPhase.FixedStep, dt);
            Lifecycle.RunFixedUpdate();
            RunPhase(systems, SystemPhase.AfterFixedUpdate, dt);
        }
        finally
        {
            Time.EndFixedStep();
        }
    }

    /// <summary>Tells every active behaviour that the app was paused or resumed.</summary>
    public static void SetApplicationPaused(bool paused) => Lifecycle.BroadcastPause(paused);

    /// <summary>Tells every active behaviour that the app gained or lost focus.</summary>
    public static void SetApplicationFocused(bool focused) => Lifecycle.BroadcastFocus(focused);

    /// <summary>Runs the quit hooks once, then raises <see cref="Application.Quitting"/>.</summary>
    public static void Shutdown()
    {
        var context = EngineContext.Current;
        if (context.QuitBroadcast) return;
        context.QuitBroadcast = true;
        Lifecycle.BroadcastQuit();
        Application.NotifyQuitting();
    }

    /// <summary>
    /// Drops the current engine context for a fresh one on <paramref name="clock"/> (a real clock when none):
    /// systems are told they were removed, routines end, objects read as destroyed, and the store, the data
    /// directory's lock and the log file of the old context are closed.
    /// </summary>
    public static void Reset(IClock? clock = null)
    {
        var old = EngineContext.Current;
        if (old.Phase != FramePhase.Idle) throw new InvalidOperationException("Cannot reset inside a frame.");
        var systems = old.Systems;
        old.Systems = [];
        RunPhase(systems, SystemPhase.Removed, 0);
        foreach (var routine in old.Routines.Running) routine.MarkDone();
        SceneManager.Retire(old.Scenes);
        MainThread.Release(old.MainThread);
        Prefs.Release(old.Storage);
        Debug.CloseLogFile(old.Log);
        EngineContext.Replace(clock ?? new RealClock());
    }

    private static void RunPhase(IEngineSystem[] systems, SystemPhase phase, float dt)
    {
        foreach (var system in systems) Guard(system, phase, dt);
    }

    private static void Guard(IEngineSystem system, SystemPhase phase, float dt)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.Input: system.OnInput(); break;
                case SystemPhase.FixedStep: system.OnFixedStep(dt); break;
                case SystemPhase.AfterFixedUpdate: system.OnAfterFixedUpdate(dt); break;
                case SystemPhase.Update: system.OnUpdate(); break;
                case SystemPhase.Tweens: system.OnTweens(); break;
                case SystemPhase.LateUpdate: system.OnLateUpdate(); break;
                case SystemPhase.Render: system.OnRender(); break;
                case SystemPhase.Removed: system.OnRemoved(); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(new HookException($"{phase} of the {system.GetType().Name} system", e));
        }
    }

    private enum SystemPhase
    {
        Input,
        FixedStep,
        AfterFixedUpdate,
        Update,
        Tweens,
        LateUpdate,
        Render,
        Removed,
    }
}
