using Vantrel.Assets;
using Vantrel.Input;
using Vantrel.Logging;
using Vantrel.Plugins;

namespace Vantrel.Initialization;

/// <summary>
/// Everything the static <see cref="Core"/> facade holds for one run of the engine: its start-up engine, whether
/// it has loaded, its events, service slots and flags. It lives in the engine context, so a new run starts with a
/// new one and nothing of the last run's SDK reaches it.
/// </summary>
internal sealed class CoreRun
{
    public CoreRun()
    {
        Initializer = new CoreInitializer(typeof(Core), Slots());
    }

    public enum LoadState
    {
        NotLoaded,
        Loading,
        Loaded,
    }

    public Lock LoadGate { get; } = new();

    public CoreInitializer Initializer { get; }

    public LoadState Load { get; set; }

    /// <summary>Set once a use off the main thread was reported, so that it is reported once per run.</summary>
    public int ReportedUseOffMainThread;

    public Action? WillInitialize;
    public Action? InitializationSucceeded;
    public Action? InitializationFailed;
    public Action? WillDeinitialize;
    public Action? Deinitialized;

    public Config? Config { get; set; }

    public IDataService? Data { get; set; }

    public IEngineHostService? EngineHost { get; set; }

    public IActivityService? Activity { get; set; }

    public IStateService? States { get; set; }

    public IInputService? Input { get; set; }

    public IAssetsService? Assets { get; set; }

    public IAdvertsService? Adverts { get; set; }

    public IAudioService? Audio { get; set; }

    public ILocalizationService? Localization { get; set; }

    public IPluginsService? Plugins { get; set; }

    public IStoreService? Store { get; set; }

    public IUIService? UI { get; set; }

    public ILoggerConfiguratorService? LoggerConfigurator { get; set; }

    public IRemoteConfigHandler? RemoteConfigHandler { get; set; }

    public bool IsShuttingDown { get; set; }

    public bool IsDeinitializing { get; set; }

    /// <summary>The facade's writable properties, as the start-up engine fills them from the configuration.</summary>
    public IReadOnlyList<CoreSlot> Slots() =>
    [
        new(nameof(Config), typeof(Config), () => Config, v => Config = (Config?)v),
        new(nameof(Data), typeof(IDataService), () => Data, v => Data = (IDataService?)v),
        new(nameof(EngineHost), typeof(IEngineHostService), () => EngineHost, v => EngineHost = (IEngineHostService?)v),
        new(nameof(Activity), typeof(IActivityService), () => Activity, v => Activity = (IActivityService?)v),
        new(nameof(States), typeof(IStateService), () => States, v => States = (IStateService?)v),
        new(nameof(Input), typeof(IInputService), () => Input, v => Input = (IInputService?)v),
        new(nameof(Assets), typeof(IAssetsService), () => Assets, v => Assets = (IAssetsService?)v),
        new(nameof(Adverts), typeof(IAdvertsService), () => Adverts, v => Adverts = (IAdvertsService?)v),
        new(nameof(Audio), typeof(IAudioService), () => Audio, v => Audio = (IAudioService?)v),
        new(nameof(Localization), typeof(ILocalizationService), () => Localization, v => Localization = (ILocalizationService?)v),
        new(nameof(Plugins), typeof(IPluginsService), () => Plugins, v => Plugins = (IPluginsService?)v),
        new(nameof(Store), typeof(IStoreService), () => Store, v => Store = (IStoreService?)v),
        new(nameof(UI), typeof(IUIService), () => UI, v => UI = (IUIService?)v),
        new(nameof(LoggerConfigurator), typeof(ILoggerConfiguratorService), () => LoggerConfigurator, v => LoggerConfigurator = (ILoggerConfiguratorService?)v),
        new(nameof(RemoteConfigHandler), typeof(IRemoteConfigHandler), () => RemoteConfigHandler, v => RemoteConfigHandler = (IRemoteConfigHandler?)v),
        new(nameof(IsShuttingDown), typeof(bool), () => IsShuttingDown, v => IsShuttingDown = (bool)v!),
        new(nameof(IsDeinitializing), typeof(bool), () => IsDeinitializing, v => IsDeinitializing = (bool)v!),
    ];
}
