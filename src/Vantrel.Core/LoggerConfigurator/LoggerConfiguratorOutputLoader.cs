using Vantrel.FilteredLogger;

namespace Vantrel.FilteredLoggerConfigurator;

/// <summary>
/// Hands the "logger" node of the SDK configuration to the logger, and reports its live updates. Once it serves
/// a logger it follows every configuration loaded later, so that after a restart patches still reach the logger.
/// </summary>
public class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader
{
    private static LoggerConfiguratorConfigNode? configNode;

    private LoggerConfiguratorConfigNode? loadedNode;
    private bool followsConfigurations;

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    public static ILoggerOutputConfig? LoggerOutputConfig => configNode;

    public bool AutogenerateCategories => configNode?.CurrentBuildFilterSettings.autogenerateCategories ?? false;

    public ILoggerOutputConfig? Load()
    {
        var node = LoadConfig();
        if (!followsConfigurations)
        {
            followsConfigurations = true;
            ConfigTools.ConfigLoaded += OnConfigLoaded;
        }

        return node;
    }

    public LoggerConfiguratorConfigNode? LoadConfig() => LoadConfig(ConfigTools.LoadConfig);

    public void OnLoggerOutputConfigChangedFrom(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig) =>
        LoggerOutputConfigChangedFrom?.Invoke(newConfig, oldConfig);

    public void OnConfigNodeUpdatedExternally() => LoggerOutputConfigChangedFrom?.Invoke(configNode, configNode);

    // The logger swaps the node of the old configuration for the new one's.
    private void OnConfigLoaded(Config config)
    {
        var previous = loadedNode;
        var node = LoadConfig(() => config);
        if (!ReferenceEquals(node, previous))
            OnLoggerOutputConfigChangedFrom(node, previous);
    }

    private LoggerConfiguratorConfigNode? LoadConfig(Func<Config> configuration)
    {
        if (loadedNode is not null)
            loadedNode.UpdatedExternally -= OnConfigNodeUpdatedExternally;
        try
        {
            configNode = configuration().GetConfigNode<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.ConfigKey);
        }
        catch (Exception e)
        {
            // Logging must never fail: without a readable configuration the built-in output stays.
            ConfigLog.Error("The logger configuration could not be loaded:\n" + e);
            configNode = null;
        }

        loadedNode = configNode;
        if (loadedNode is not null)
            loadedNode.UpdatedExternally += OnConfigNodeUpdatedExternally;
        return loadedNode;
    }
}
