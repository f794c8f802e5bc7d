using Engine.App;
using Engine.Assets;
using Engine.Audio;
using Engine.Devices;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Engine.Threading;
using Engine.Tweens;
using Engine.UI;

namespace Engine;

/// <summary>
/// Everything one run of the engine keeps: the static entry points (time, scenes, input, physics, screen,
/// application, store, ...) read and write the current context. A reset replaces it whole, so nothing of one run
/// reaches the next. Layers above keep their per-run state in <see cref="Local{T}"/>.
/// </summary>
public sealed class EngineContext
{
    private static EngineContext _current = new(new RealClock());

    private readonly Dictionary<Type, object> _locals = new();
    private readonly Lock _localsGate = new();

    private EngineContext(IClock clock)
    {
        Time = new TimeState(clock);
    }

    /// <summary>The context the static entry points use now.</summary>
    public static EngineContext Current => Volatile.Read(ref _current);

    internal IEngineSystem[] Systems = [];
    internal double LastClockSeconds;
    internal bool QuitBroadcast;
    internal bool IsBooted;
    internal FramePhase Phase;

    internal TimeState Time;
    internal readonly MainThreadState MainThread = new();
    internal readonly LifecycleState Lifecycle = new();
    internal readonly SceneState Scenes = new();
    internal readonly LoadHookState LoadHooks = new();
    internal readonly RoutineState Routines = new();
    internal readonly TweenState Tweens = new();
    internal readonly PhysicsState Physics = new();
    internal readonly InputState Input = new();
    internal readonly UIState UI = new();
    internal readonly ApplicationState Application = new();
    internal readonly ScreenState Screen = new();
    internal readonly DeviceState Devices = new();
    internal readonly AudioState Audio = new();
    internal readonly RegistryState Registries = new();
    internal readonly LogState Log = new();
    internal readonly StorageState Storage = new();
    internal Random Chance = new(0);
    internal int Seed;

    /// <summary>
    /// The one <typeparamref name="T"/> of this context, made on first use: per-run state of the layers above
    /// (service instances, pools, flags) that the next context starts without.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        lock (_localsGate)
        {
            if (_locals.TryGetValue(typeof(T), out var existing)) return (T)existing;
            var made = new T();
            _locals[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Makes a fresh context current and returns the one it replaced.</summary>
    internal static EngineContext Replace(IClock clock) => Interlocked.Exchange(ref _current, new EngineContext(clock));
}
