using Engine;
using Vantrel.Assets;
using Vantrel.Initialization;
using Vantrel.Input;
using Vantrel.Logging;
using Vantrel.Plugins;

namespace Vantrel;

/// <summary>
/// The SDK's static facade: one slot per well-known service contract, service lookup by contract, the loaded
/// configuration and the start-up's flags and events. Loads on its load hook, or at its first use before that;
/// a configuration that cannot be loaded fails the start-up, and the next Initialize loads it again.
/// </summary>
public static class Core
{
    public const string SceneName = "Core";

    private static readonly Lock LoadGate = new();
    private static CoreInitializer coreInitializer = CreateInitializer();
    private static LoadState loadState;
    private static Action? willInitialize;
    private static Action? initializationSucceeded;
    private static Action? initializationFailed;
    private static Action? willDeinitialize;
    private static Action? deinitialized;
    private static Config? config;
    private static IDataService? data;
    private static IEngineHostService? engineHost;
    private static IActivityService? activity;
    private static IStateService? states;
    private static IInputService? input;
    private static IAssetsService? assets;
    private static IAdvertsService? adverts;
    private static IAudioService? audio;
    private static ILocalizationService? localization;
    private static IPluginsService? plugins;
    private static IStoreService? store;
    private static IUIService? ui;
    private static ILoggerConfiguratorService? loggerConfigurator;
    private static IRemoteConfigHandler? remoteConfigHandler;

    private enum LoadState
    {
        NotLoaded,
        Loading,
        Loaded,
    }

    public static event Action WillInitialize
    {
        add => AtomicEvent.Add(ref willInitialize, value);
        remove => AtomicEvent.Remove(ref willInitialize, value);
    }

    public static event Action InitializationSucceeded
    {
        add => AtomicEvent.Add(ref initializationSucceeded, value);
        remove => AtomicEvent.Remove(ref initializationSucceeded, value);
    }

    public static event Action InitializationFailed
    {
        add => AtomicEvent.Add(ref initializationFailed, value);
        remove => AtomicEvent.Remove(ref initializationFailed, value);
    }

    public static event Action WillDeinitialize
    {
        add => AtomicEvent.Add(ref willDeinitialize, value);
        remove => AtomicEvent.Remove(ref willDeinitialize, value);
    }

    public static event Action Deinitialized
    {
        add => AtomicEvent.Add(ref deinitialized, value);
        remove => AtomicEvent.Remove(ref deinitialized, value);
    }

    public static Config? Config { get => Loaded(ref config); private set => config = value; }

    public static IDataService? Data { get => Loaded(ref data); private set => data = value; }

    public static IEngineHostService? EngineHost { get => Loaded(ref engineHost); private set => engineHost = value; }

    public static IActivityService? Activity { get => Loaded(ref activity); private set => activity = value; }

    public static IStateService? States { get => Loaded(ref states); private set => states = value; }

    public static IInputService? Input { get => Loaded(ref input); private set => input = value; }

    public static IAssetsService? Assets { get => Loaded(ref assets); private set => assets = value; }

    public static IAdvertsService? Adverts { get => Loaded(ref adverts); private set => adverts = value; }

    public static IAudioService? Audio { get => Loaded(ref audio); private set => audio = value; }

    public static ILocalizationService? Localization { get => Loaded(ref localization); private set => localization = value; }

    public static ILocalizationService? Locale => Localization;

    public static IPluginsService? Plugins { get => Loaded(ref plugins); private set => plugins = value; }

    public static IStoreService? Store { get => Loaded(ref store); private set => store = value; }

    public static IUIService? UI { get => Loaded(ref ui); private set => ui = value; }

    public static ILoggerConfiguratorService? LoggerConfigurator { get => Loaded(ref loggerConfigurator); private set => loggerConfigurator = value; }

    public static IRemoteConfigHandler? RemoteConfigHandler { get => Loaded(ref remoteConfigHandler); private set => remoteConfigHandler = value; }

    public static bool IsInitialized => Loaded(ref coreInitializer).IsInitialized;

    public static bool IsInitializing => Loaded(ref coreInitializer).IsInitializing;

    /// <summary>Whether the SDK has loaded, asked without loading it.</summary>
    public static bool IsLoaded => loadState == LoadState.Loaded;

    public static bool IsShuttingDown { get; set; }

    public static bool IsDeinitializing { get; set; }

    /// <summary>The engine scene named "Core", when one is loaded.</summary>
    public static Scene? Scene => SceneManager.GetSceneByName(SceneName);

    /// <summary>
    /// The load hook: loads the built-in configuration and, unless it says otherwise, starts the SDK. Runs once;
    /// later calls, and uses of the facade after it, find it done.
    /// </summary>
    public static void Load() => EnsureLoaded(startAutomatically: true);

    public static void Initialize() => Initialize(null);

    public static void Initialize(Action<bool>? callback)
    {
        EnsureLoaded(startAutomatically: false);
        var engine = coreInitializer;
        if (engine.IsInitialized || engine.IsInitializing)
            return;
        willInitialize?.Invoke();
        engine.Initialize(result =>
        {
            if (result)
            {
                states?.StartUp();
                initializationSucceeded?.Invoke();
            }
            else
            {
                initializationFailed?.Invoke();
            }

            callback?.Invoke(result);
        });
    }

    public static void Deinitialize() => Deinitialize(null);

    public static void Deinitialize(Action? callback)
    {
        willDeinitialize?.Invoke();
        IsDeinitializing = true;
        if (states is { } stateService)
            stateService.ShutDown(() => ContinueDeinitialize(callback));
        else
            ContinueDeinitialize(callback);
    }

    public static void ShutDown(bool clearServiceInstances) => ShutDown(clearServiceInstances, null);

    public static void ShutDown(bool clearServiceInstances, Action? callback)
    {
        IsShuttingDown = true;
        willDeinitialize?.Invoke();
        IsDeinitializing = true;
        coreInitializer.Deinitialize(clearServiceInstances, () =>
        {
            IsDeinitializing = false;
            IsShuttingDown = false;
            deinitialized?.Invoke();
            callback?.Invoke();
        });
    }

    /// <summary>The first service in start-up order whose implementation is or derives from <typeparamref name="T"/>; none before start-up built its list.</summary>
    public static T? GetService<T>() where T : class => Loaded(ref coreInitializer).GetService<T>();

    [Obsolete("GetModule is obsolete. Use GetService instead.")]
    public static T? GetModule<T>() where T : class => GetService<T>();

    /// <summary>The platform back action; this build has neither a UI nor a state service to hand it to.</summary>
    [EventMethod]
    public static void RequestBack()
    {
    }

    /// <summary>Stops the SDK if it runs and forgets everything, as if the process had just started. For tests and benchmarks.</summary>
    internal static void ResetForReload()
    {
        if (coreInitializer.IsInitialized && !coreInitializer.IsDeinitializing)
            coreInitializer.Deinitialize(true, null);
        lock (LoadGate)
        {
            coreInitializer = CreateInitializer();
            loadState = LoadState.NotLoaded;
        }

        foreach (var slot in Slots())
        {
            if (slot.Type != typeof(bool))
                slot.SetValue(null);
        }

        // A new process has no subscribers: those of the run before went with its objects.
        willInitialize = null;
        initializationSucceeded = null;
        initializationFailed = null;
        willDeinitialize = null;
        deinitialized = null;
        IsShuttingDown = false;
        IsDeinitializing = false;
        Utility.ThreadUtility.DropAwaitingCallbacks();
        ConfigTools.ResetConfigCache();
    }

    /// <summary>The start-up engine's services in start-up order.</summary>
    internal static IReadOnlyList<CoreServiceInitializer<ICoreService>> Initializers => coreInitializer.Initializers;

    internal static IReadOnlyList<CoreSlot> Slots() =>
    [
        new(nameof(Config), typeof(Config), () => config, v => config = (Config?)v),
        new(nameof(Data), typeof(IDataService), () => data, v => data = (IDataService?)v),
        new(nameof(EngineHost), typeof(IEngineHostService), () => engineHost, v => engineHost = (IEngineHostService?)v),
        new(nameof(Activity), typeof(IActivityService), () => activity, v => activity = (IActivityService?)v),
        new(nameof(States), typeof(IStateService), () => states, v => states = (IStateService?)v),
        new(nameof(Input), typeof(IInputService), () => input, v => input = (IInputService?)v),
        new(nameof(Assets), typeof(IAssetsService), () => assets, v => assets = (IAssetsService?)v),
        new(nameof(Adverts), typeof(IAdvertsService), () => adverts, v => adverts = (IAdvertsService?)v),
        new(nameof(Audio), typeof(IAudioService), () => audio, v => audio = (IAudioService?)v),
        new(nameof(Localization), typeof(ILocalizationService), () => localization, v => localization = (ILocalizationService?)v),
        new(nameof(Plugins), typeof(IPluginsService), () => plugins, v => plugins = (IPluginsService?)v),
        new(nameof(Store), typeof(IStoreService), () => store, v => store = (IStoreService?)v),
        new(nameof(UI), typeof(IUIService), () => ui, v => ui = (IUIService?)v),
        new(nameof(LoggerConfigurator), typeof(ILoggerConfiguratorService), () => loggerConfigurator, v => loggerConfigurator = (ILoggerConfiguratorService?)v),
        new(nameof(RemoteConfigHandler), typeof(IRemoteConfigHandler), () => remoteConfigHandler, v => remoteConfigHandler = (IRemoteConfigHandler?)v),
        new(nameof(IsShuttingDown), typeof(bool), () => IsShuttingDown, v => IsShuttingDown = (bool)v!),
        new(nameof(IsDeinitializing), typeof(bool), () => IsDeinitializing, v => IsDeinitializing = (bool)v!),
    ];

    private static CoreInitializer CreateInitializer() => new(typeof(Core), Slots());

    // By reference: the slot is read after the load has filled it, so a first use sees the loaded value.
    private static T Loaded<T>(ref T slot)
    {
        if (loadState != LoadState.Loaded)
            EnsureLoaded(startAutomatically: true);
        return slot;
    }

    private static void EnsureLoaded(bool startAutomatically)
    {
        lock (LoadGate)
        {
            // A use of the facade from inside its own load sees it as loaded so far.
            if (loadState != LoadState.NotLoaded)
                return;
            loadState = LoadState.Loading;
        }

        try
        {
            coreInitializer.InitializeLocalConfig();
        }
        catch (Exception e)
        {
            // No use of the facade fails for it: the start-up below reports the failure, and a later Initialize loads again.
            Log.ErrorFormat("Core could not load its configuration:\n{0}", e);
        }
        finally
        {
            lock (LoadGate)
                loadState = LoadState.Loaded;
        }

        if (startAutomatically && coreInitializer.InitializeAutomatically)
            Initialize();
    }

    private static void ContinueDeinitialize(Action? callback)
    {
        if (Scene is { } scene)
        {
            foreach (var root in scene.GetRootGameObjects())
                EngineObject.Destroy(root);
        }

        coreInitializer.Deinitialize(true, () =>
        {
            IsDeinitializing = false;
            deinitialized?.Invoke();
            callback?.Invoke();
        });
    }
}
