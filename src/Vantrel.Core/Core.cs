using Engine;
using Engine.Threading;
using Vantrel.Assets;
using Vantrel.Initialization;
using Vantrel.Input;
using Vantrel.Logging;
using Vantrel.Plugins;
using Vantrel.Utility;

namespace Vantrel;

/// <summary>
/// The SDK's static facade: one slot per well-known service contract, service lookup by contract, the loaded
/// configuration and the start-up's flags and events. Loads on its load hook, or at its first use before that;
/// a configuration that cannot be loaded fails the start-up, and the next Initialize loads it again.
/// </summary>
public static class Core
{
    public const string SceneName = "Core";

    // Per run of the engine: a reset of the engine context leaves the next run a fresh facade.
    private static CoreRun Run => EngineContext.Current.Local<CoreRun>();

    public static event Action WillInitialize
    {
        add => AtomicEvent.Add(ref Run.WillInitialize, value);
        remove => AtomicEvent.Remove(ref Run.WillInitialize, value);
    }

    public static event Action InitializationSucceeded
    {
        add => AtomicEvent.Add(ref Run.InitializationSucceeded, value);
        remove => AtomicEvent.Remove(ref Run.InitializationSucceeded, value);
    }

    public static event Action InitializationFailed
    {
        add => AtomicEvent.Add(ref Run.InitializationFailed, value);
        remove => AtomicEvent.Remove(ref Run.InitializationFailed, value);
    }

    public static event Action WillDeinitialize
    {
        add => AtomicEvent.Add(ref Run.WillDeinitialize, value);
        remove => AtomicEvent.Remove(ref Run.WillDeinitialize, value);
    }

    public static event Action Deinitialized
    {
        add => AtomicEvent.Add(ref Run.Deinitialized, value);
        remove => AtomicEvent.Remove(ref Run.Deinitialized, value);
    }

    public static Config? Config => Loaded().Config;

    public static IDataService? Data => Loaded().Data;

    public static IEngineHostService? EngineHost => Loaded().EngineHost;

    public static IActivityService? Activity => Loaded().Activity;

    public static IStateService? States => Loaded().States;

    public static IInputService? Input => Loaded().Input;

    public static IAssetsService? Assets => Loaded().Assets;

    public static IAdvertsService? Adverts => Loaded().Adverts;

    public static IAudioService? Audio => Loaded().Audio;

    public static ILocalizationService? Localization => Loaded().Localization;

    public static ILocalizationService? Locale => Localization;

    public static IPluginsService? Plugins => Loaded().Plugins;

    public static IStoreService? Store => Loaded().Store;

    public static IUIService? UI => Loaded().UI;

    public static ILoggerConfiguratorService? LoggerConfigurator => Loaded().LoggerConfigurator;

    public static IRemoteConfigHandler? RemoteConfigHandler => Loaded().RemoteConfigHandler;

    public static bool IsInitialized => Loaded().Initializer.IsInitialized;

    public static bool IsInitializing => Loaded().Initializer.IsInitializing;

    /// <summary>Whether the SDK has loaded, asked without loading it.</summary>
    public static bool IsLoaded => Run.Load == CoreRun.LoadState.Loaded;

    public static bool IsShuttingDown { get => Run.IsShuttingDown; set => Run.IsShuttingDown = value; }

    public static bool IsDeinitializing { get => Run.IsDeinitializing; set => Run.IsDeinitializing = value; }

    /// <summary>The engine scene named "Core", when one is loaded.</summary>
    public static Scene? Scene => SceneManager.GetSceneByName(SceneName);

    /// <summary>
    /// The load hook: loads the built-in configuration and, unless it says otherwise, starts the SDK. Runs once;
    /// later calls, and uses of the facade after it, find it done.
    /// </summary>
    public static void Load() => EnsureLoaded(Run, startAutomatically: true);

    public static void Initialize() => Initialize(null);

    public static void Initialize(Action<bool>? callback)
    {
        var run = Run;
        // The start-up makes engine objects and answers on the main thread, whichever thread asks for it.
        if (!IsOnMainThread())
        {
            if (Interlocked.Exchange(ref run.ReportedUseOffMainThread, 1) == 0)
                Log.WarningFormat("Core was first used off the main thread (thread {0}); its start-up runs on the main thread at the next frame.", Environment.CurrentManagedThreadId);
            MainThread.Post(() => Initialize(callback));
            return;
        }

        EnsureLoaded(run, startAutomatically: false);
        var engine = run.Initializer;
        if (engine.IsInitialized || engine.IsInitializing)
            return;
        run.WillInitialize?.Invoke();
        engine.Initialize(result =>
        {
            if (result)
            {
                run.States?.StartUp();
                run.InitializationSucceeded?.Invoke();
            }
            else
            {
                run.InitializationFailed?.Invoke();
            }

            callback?.Invoke(result);
        });
    }

    public static void Deinitialize() => Deinitialize(null);

    public static void Deinitialize(Action? callback)
    {
        var run = Run;
        run.WillDeinitialize?.Invoke();
        run.IsDeinitializing = true;
        if (run.States is { } stateService)
            stateService.ShutDown(() => ContinueDeinitialize(run, callback));
        else
            ContinueDeinitialize(run, callback);
    }

    public static void ShutDown(bool clearServiceInstances) => ShutDown(clearServiceInstances, null);

    public static void ShutDown(bool clearServiceInstances, Action? callback)
    {
        var run = Run;
        run.IsShuttingDown = true;
        run.WillDeinitialize?.Invoke();
        run.IsDeinitializing = true;
        run.Initializer.Deinitialize(clearServiceInstances, () =>
        {
            run.IsDeinitializing = false;
            run.IsShuttingDown = false;
            run.Deinitialized?.Invoke();
            callback?.Invoke();
        });
    }

    /// <summary>The first service in start-up order whose implementation is or derives from <typeparamref name="T"/>; none before start-up built its list.</summary>
    public static T? GetService<T>() where T : class => Loaded().Initializer.GetService<T>();

    [Obsolete("GetModule is obsolete. Use GetService instead.")]
    public static T? GetModule<T>() where T : class => GetService<T>();

    /// <summary>The platform back action; this build has neither a UI nor a state service to hand it to.</summary>
    [EventMethod]
    public static void RequestBack()
    {
    }

    /// <summary>The start-up engine's services in start-up order.</summary>
    internal static IReadOnlyList<CoreServiceInitializer<ICoreService>> Initializers => Run.Initializer.Initializers;

    // The run's slots are read after the load has filled them, so a first use sees the loaded value.
    private static CoreRun Loaded()
    {
        var run = Run;
        if (run.Load != CoreRun.LoadState.Loaded)
            EnsureLoaded(run, startAutomatically: true);
        return run;
    }

    private static void EnsureLoaded(CoreRun run, bool startAutomatically)
    {
        lock (run.LoadGate)
        {
            // A use of the facade from inside its own load sees it as loaded so far.
            if (run.Load != CoreRun.LoadState.NotLoaded)
                return;
            run.Load = CoreRun.LoadState.Loading;
        }

        try
        {
            run.Initializer.InitializeLocalConfig();
        }
        catch (Exception e)
        {
            // No use of the facade fails for it: the start-up below reports the failure, and a later Initialize loads again.
            Log.ErrorFormat("Core could not load its configuration:\n{0}", e);
        }
        finally
        {
            lock (run.LoadGate)
                run.Load = CoreRun.LoadState.Loaded;
        }

        if (startAutomatically && run.Initializer.InitializeAutomatically)
            Initialize();
    }

    // Without an engine loop there is no other thread to hand the start-up to.
    private static bool IsOnMainThread() =>
        ThreadUtility.IsMainThread || !MainThread.IsRecorded || MainThread.IsMainThread;

    private static void ContinueDeinitialize(CoreRun run, Action? callback)
    {
        if (Scene is { } scene)
        {
            foreach (var root in scene.GetRootGameObjects())
                EngineObject.Destroy(root);
        }

        run.Initializer.Deinitialize(true, () =>
        {
            run.IsDeinitializing = false;
            run.Deinitialized?.Invoke();
            callback?.Invoke();
        });
    }
}
