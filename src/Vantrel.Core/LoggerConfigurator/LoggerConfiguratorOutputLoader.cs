using Vantrel.FilteredLogger;

namespace Vantrel.FilteredLoggerConfigurator;

/// <summary>Hands the "logger" node of the SDK configuration to the logger, and reports its live updates.</summary>
public class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader
{
    private static LoggerConfiguratorConfigNode? configNode;

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    public static ILoggerOutputConfig? LoggerOutputConfig => configNode;

    public bool AutogenerateCategories => configNode?.CurrentBuildFilterSettings.autogenerateCategories ?? false;

    public ILoggerOutputConfig? Load() => LoadConfig();

    public LoggerConfiguratorConfigNode? LoadConfig()
    {
        if (configNode is not null)
            configNode.UpdatedExternally -= OnConfigNodeUpdatedExternally;
        try
        {
            configNode = ConfigTools.LoadConfig().GetConfigNode<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.ConfigKey);
        }
        catch (Exception e)
        {
            // Logging must never fail: without a readable configuration the built-in output stays.
            ConfigLog.Error("The logger configuration could not be loaded:\n" + e);
            configNode = null;
        }

        if (configNode is not null)
            configNode.UpdatedExternally += OnConfigNodeUpdatedExternally;
        return configNode;
    }

    public void OnLoggerOutputConfigChangedFrom(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig) =>
        LoggerOutputConfigChangedFrom?.Invoke(newConfig, oldConfig);

    public void OnConfigNodeUpdatedExternally() => LoggerOutputConfigChangedFrom?.Invoke(configNode, configNode);
}
