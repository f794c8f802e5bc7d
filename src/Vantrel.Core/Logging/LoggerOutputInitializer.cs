/*
 * Connects the config loaders to one logger: the constructor subscribes to each loader, loads its
 * config and adds any result to the logger. Afterwards OnConfigChanged swaps configs in that
 * logger as loaders report changes, and recomputes the autogenerate flag from the loaders' current
 * values.
 */
namespace Vantrel.FilteredLogger;

/// <summary>Loads the configurations of the loaders into a logger and follows their later changes.</summary>
public class LoggerOutputInitializer
{
    private readonly IReadOnlyList<ILoggerOutputConfigLoader> loaders;
    private readonly Logger logger;

    public LoggerOutputInitializer(IReadOnlyList<ILoggerOutputConfigLoader> loaders, Logger logger)
    {
        this.loaders = loaders;
        this.logger = logger;
        if (loaders.Count == 0)
        {
            // With no loaders the loop below would leave the flag false, so it is set to true
            // here.
            logger.AutogenerateCategories = true;
            return;
        }

        var autogenerate = false;
        foreach (var loader in loaders)
        {
            loader.LoggerOutputConfigChangedFrom += OnConfigChanged;
            var config = loader.Load();
            if (config is null)
                continue;
            logger.AddConfig(config);
            autogenerate |= loader.AutogenerateCategories;
        }

        logger.AutogenerateCategories = autogenerate;
    }

    public IReadOnlyList<ILoggerOutputConfigLoader> Loaders => loaders;

    private void OnConfigChanged(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig)
    {
        // Null on either side means a pure addition or a pure removal; the old config goes before
        // the new one comes in.
        if (oldConfig is not null)
            logger.RemoveConfig(oldConfig);
        if (newConfig is not null)
            logger.AddConfig(newConfig);
        logger.AutogenerateCategories = loaders.Any(l => l.AutogenerateCategories);
    }
}
