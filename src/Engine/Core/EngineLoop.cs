using Engine.App;
using Engine.Logging;
using Engine.Threading;

namespace Engine;

/// <summary>
/// The frame loop. One <see cref="Step(float)"/> runs a frame in this order: pending scene loads, input,
/// fixed steps (systems, then FixedUpdate), Update, routines, tweens, LateUpdate, end-of-frame routines,
/// destroy queue, main-thread queue, render.
/// </summary>
public static class EngineLoop
{
    private static IEngineSystem[] _systems = [];
    private static double _lastClockSeconds;
    private static bool _quitBroadcast;

    public static bool IsBooted { get; private set; }

    public static FramePhase Phase { get; private set; }

    /// <summary>Raised by <see cref="Reset"/> after the engine state is torn down, for static caches outside the systems.</summary>
    public static event Action? WasReset;

    /// <summary>Takes the calling thread as the main thread and starts the clock. Safe to call again.</summary>
    public static void Boot(IClock? clock = null)
    {
        MainThread.RecordMainThread();
        if (clock is not null || !IsBooted)
        {
            Time.Reset(clock ?? Time.Clock);
            _lastClockSeconds = Time.Clock.Seconds;
        }
        SceneManager.EnsureInitialScene();
        IsBooted = true;
    }

    /// <summary>Adds a system to every following frame. Adding the same instance twice has no effect.</summary>
    public static void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (Array.IndexOf(_systems, system) >= 0) return;
        var next = new IEngineSystem[_systems.Length + 1];
        var at = 0;
        while (at < _systems.Length && _systems[at].Order <= system.Order) at++;
        Array.Copy(_systems, next, at);
        next[at] = system;
        Array.Copy(_systems, at, next, at + 1, _systems.Length - at);
        _systems = next;
    }

    public static bool RemoveSystem(IEngineSystem system)
    {
        var index = Array.IndexOf(_systems, system);
        if (index < 0) return false;
        var next = new IEngineSystem[_systems.Length - 1];
        Array.Copy(_systems, next, index);
        Array.Copy(_systems, index + 1, next, index, _systems.Length - index - 1);
        _systems = next;
        Guard(system, SystemPhase.Removed, 0);
        return true;
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var system in _systems)
            if (system is T match) return match;
        return null;
    }

    /// <summary>Runs one frame, measuring its length from the clock.</summary>
    public static void Step()
    {
        var now = Time.Clock.Seconds;
        var delta = (float)(now - _lastClockSeconds);
        Step(delta, advanceClock: false);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/>; a stepped clock is advanced by that much.</summary>
    public static void Step(float realDeltaSeconds) => Step(realDeltaSeconds, advanceClock: true);

    private static void Step(float realDeltaSeconds, bool advanceClock)
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("A frame is already running.");
        if (!IsBooted) Boot();
        if (advanceClock && Time.Clock is SteppedClock stepped) stepped.Advance(Math.Max(0, realDeltaSeconds));
        _lastClockSeconds = Time.Clock.Seconds;
        var systems = _systems;
        try
        {
            Phase = FramePhase.FrameStart;
            Time.BeginFrame(realDeltaSeconds);
            SceneManager.ProcessFrameStart();

            Phase = FramePhase.Input;
            RunPhase(systems, SystemPhase.Input, 0);

            Phase = FramePhase.FixedStep;
            var steps = Time.TakeFixedSteps();
            for (var i = 0; i < steps; i++) RunFixedStep(systems);

            Phase = FramePhase.Update;
            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdate();
            RunPhase(systems, SystemPhase.Update, 0);

            Phase = FramePhase.Routines;
            RoutineScheduler.RunFrame();

            Phase = FramePhase.Tweens;
            RunPhase(systems, SystemPhase.Tweens, 0);

            Phase = FramePhase.LateUpdate;
            Lifecycle.RunLateUpdate();
            RunPhase(systems, SystemPhase.LateUpdate, 0);

            Phase = FramePhase.EndOfFrame;
            RoutineScheduler.RunEndOfFrame();

            Phase = FramePhase.DestroyQueue;
            Lifecycle.ProcessDestroyQueue();

            Phase = FramePhase.MainThreadQueue;
            MainThread.RunPending();

            Phase = FramePhase.Render;
            RunPhase(systems, SystemPhase.Render, 0);
        }
        finally
        {
            Phase = FramePhase.Idle;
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
        if (_quitBroadcast) return;
        _quitBroadcast = true;
        Lifecycle.BroadcastQuit();
        Application.NotifyQuitting();
    }

    /// <summary>Tears down every scene, system, routine and queue, and restarts the clocks. For tests.</summary>
    public static void Reset(IClock? clock = null)
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("Cannot reset inside a frame.");
        var systems = _systems;
        _systems = [];
        RunPhase(systems, SystemPhase.Removed, 0);
        RoutineScheduler.Reset();
        Lifecycle.Reset();
        SceneManager.Reset();
        LoadHooks.Reset();
        MainThread.Reset();
        Time.Reset(clock ?? new RealClock());
        _quitBroadcast = false;
        IsBooted = false;
        WasReset?.Invoke();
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
